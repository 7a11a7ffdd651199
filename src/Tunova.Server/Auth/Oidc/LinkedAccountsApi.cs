/*
 * Answers both routes with the player's current links, read from ProviderAccounts. Linking runs in
 * a fixed order: the form is checked, IdTokenVerifier turns the ID token into a provider subject,
 * and ProviderAccounts stores that subject for the player. The first step that refuses ends the
 * request, and the links are read again only after a successful store.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Tunova.Server.Http;
using Tunova.Server.OpenApi;


namespace Tunova.Server.Auth.Oidc;

/// <summary>"api/user/social": which identity providers are linked to the player, and linking one more.</summary>
public static class LinkedAccountsApi
{
    public const string MESSAGE_NOT_ON_DESKTOP = "This sign-in method is not available on the desktop.";

    /// <summary>Which identity providers are linked to the account.</summary>
    public sealed record SocialBody(bool Google, bool Facebook, bool Gamecenter, bool Ontology);

    public static void MapLinkedAccounts(this IEndpointRouteBuilder app)
    {
        // Both handlers need this: UserId() parses a claim of the signed-in principal and throws
        // when it is absent.
        var group = app.MapGroup("api/user").RequireAuthorization();
        group.MapGet("social", GetAsync);
        group.MapPost("social", LinkAsync).WithForm(FormFields.Text("type"), FormFields.Text("access_token"));
    }

    private static async Task<Ok<SocialBody>> GetAsync(ClaimsPrincipal principal, ProviderAccounts accounts, CancellationToken cancellationToken) =>
        TypedResults.Ok(Body(await accounts.LinkedAsync(principal.UserId(), cancellationToken)));

    private static async Task<Results<Ok<SocialBody>, BadRequest<MessageBody>, JsonHttpResult<MessageBody>>> LinkAsync(
        HttpRequest request, ClaimsPrincipal principal, IdTokenVerifier verifier, ProviderAccounts accounts, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var type = form.Text("type", 32);
        if (form.Error != null) return ApiResults.Bad(form.Error);
        // Tested before access_token is read, so an unsupported type gets this answer whatever the
        // token holds.
        if (type != ProviderAccounts.GOOGLE) return ApiResults.Bad(MESSAGE_NOT_ON_DESKTOP);
        var secret = form.Text("access_token", IdTokenVerifier.MAX_TOKEN_LENGTH);
        if (form.Error != null) return ApiResults.Bad(form.Error);

        var userId = principal.UserId();
        // A link that would be refused leaves the token unspent: the same request again gets the same answer.
        var verified = await verifier.VerifyAsync(secret, request.HttpContext, cancellationToken,
            subject => accounts.LinkRefusalAsync(userId, type, subject, cancellationToken));
        // Must come before the subject test: an unreachable provider also leaves Subject null and
        // would be answered as a bad request instead of 503.
        if (verified.Unreachable) return ApiResults.Status(StatusCodes.Status503ServiceUnavailable, verified.Refusal!);
        if (verified.Subject is not { } subject) return ApiResults.Bad(verified.Refusal!);
        // Can still refuse although the check above passed; the nonce is recorded by now, so this
        // token cannot pass again.
        if (await accounts.LinkAsync(userId, type, subject, cancellationToken) is { } refusal) return ApiResults.Bad(refusal);
        return TypedResults.Ok(Body(await accounts.LinkedAsync(userId, cancellationToken)));
    }

    /// <summary>
    /// Names match by exact case: ["facebook"] sets only Facebook, and an unlisted name sets
    /// nothing.
    /// </summary>
    private static SocialBody Body(List<string> linked) =>
        new(linked.Contains(ProviderAccounts.GOOGLE), linked.Contains("facebook"), linked.Contains("gamecenter"), linked.Contains("ontology"));
}
