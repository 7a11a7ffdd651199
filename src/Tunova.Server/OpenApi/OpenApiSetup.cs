namespace Tunova.Server.OpenApi;

/// <summary>The service described: an OpenAPI document of every route at "openapi/v1.json".</summary>
public static class OpenApiSetup
{
    public const string PATH = "openapi/{documentName}.json";
    public const string DOCUMENT = "v1";

    public static IServiceCollection AddApiDescription(this IServiceCollection services)
    {
        services.AddOpenApi(DOCUMENT, options => options.AddOperationTransformer<RefusalsTransformer>());
        return services;
    }

    public static void MapApiDescription(this WebApplication app) => app.MapOpenApi(PATH);
}
