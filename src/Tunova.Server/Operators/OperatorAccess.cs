using System.Net;
using System.Security.Claims;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;
using Tunova.Server.Auth;
using Tunova.Server.Storage;

namespace Tunova.Server.Operators;

/// <summary>
/// Who may use the console and read "metrics": accounts with the operator role, signed in by access token or by the
/// console's cookie; for "metrics" also clients from the configured networks. Anyone else signed in gets 403.
/// </summary>
public static class OperatorAccess
{
    public const string POLICY = "operator";
    public const string METRICS_POLICY = "metrics";

    /// <summary>What the console's script sends with every change; a form posted from another site cannot.</summary>
    public const string CSRF_HEADER = "X-Tunova-Console";

    public const string MESSAGE_NOT_OPERATOR = "Only operators may open the console.";
    public const string MESSAGE_NO_CSRF_HEADER = "Changes come from the console's own page.";

    /// <summary>The requirement: an operator, or for <see cref="AllowNetworks"/> a client of the configured networks.</summary>
    public sealed record OperatorRequirement(bool AllowNetworks) : IAuthorizationRequirement;

    public static IServiceCollection AddOperatorAccess(this IServiceCollection services)
    {
        services.AddAuthentication().AddScheme<AuthenticationSchemeOptions, ConsoleCookieHandler>(ConsoleCookieHandler.SCHEME, null);
        services.AddScoped<IAuthorizationHandler, OperatorHandler>();
        services.AddAuthorizationBuilder()
            .AddPolicy(POLICY, policy => policy.AddAuthenticationSchemes(TokenAuthenticationHandler.SCHEME, ConsoleCookieHandler.SCHEME)
                .AddRequirements(new OperatorRequirement(false)))
            .AddPolicy(METRICS_POLICY, policy => policy.AddAuthenticationSchemes(TokenAuthenticationHandler.SCHEME, ConsoleCookieHandler.SCHEME)
                .AddRequirements(new OperatorRequirement(true)));
        return services;
    }

    /// <summary>An endpoint filter for the console's changes: they carry <see cref="CSRF_HEADER"/>.</summary>
    public static ValueTask<object?> RequireConsoleHeader(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        context.HttpContext.Request.Headers[CSRF_HEADER] == "1"
            ? next(context)
            : ValueTask.FromResult<object?>(Http.ApiResults.Status(StatusCodes.Status403Forbidden, MESSAGE_NO_CSRF_HEADER));

    public static Task<bool> IsOperatorAsync(TunovaDb db, long userId, CancellationToken cancellationToken) =>
        db.Operators.AnyAsync(o => o.UserId == userId && !db.PlayerBans.Any(b => b.UserId == userId), cancellationToken);

    private sealed class OperatorHandler(TunovaDb db, IOptions<ServerOptions> options) : AuthorizationHandler<OperatorRequirement>
    {
        protected override async Task HandleRequirementAsync(AuthorizationHandlerContext context, OperatorRequirement requirement)
        {
            var http = context.Resource as HttpContext;
            if (requirement.AllowNetworks && http?.Connection.RemoteIpAddress is { } address && InNetworks(address, options.Value.Operators.MetricsNetworks))
            {
                context.Succeed(requirement);
                return;
            }
            if (context.User.FindFirstValue(TokenAuthenticationHandler.USER_ID_CLAIM) != null
                && await IsOperatorAsync(db, context.User.UserId(), http?.RequestAborted ?? default))
                context.Succeed(requirement);
        }

        private static bool InNetworks(IPAddress address, List<string> networks)
        {
            if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
            foreach (var network in networks)
                if (IPNetwork.TryParse(network, out var parsed) && parsed.Contains(address)) return true;
            return false;
        }
    }
}
