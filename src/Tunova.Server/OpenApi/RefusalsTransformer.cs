using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.OpenApi;
using Microsoft.OpenApi;
using Tunova.Server.Http;
using Tunova.Server.Operators;

namespace Tunova.Server.OpenApi;

/// <summary>
/// Adds the refusals a route can give beside those its result types name: 401 for routes that need a sign-in, 403
/// for the operators' routes, and the shape every refusal shares ({"message": …}) as the default answer; and the
/// request of a route that reads its form by hand, from its <see cref="FormFields"/>.
/// </summary>
public sealed class RefusalsTransformer : IOpenApiOperationTransformer
{
    public async Task TransformAsync(OpenApiOperation operation, OpenApiOperationTransformerContext context, CancellationToken cancellationToken)
    {
        var message = await context.GetOrCreateSchemaAsync(typeof(MessageBody), null, cancellationToken);
        operation.Responses ??= [];
        var metadata = context.Description.ActionDescriptor.EndpointMetadata;
        var authorize = metadata.OfType<IAuthorizeData>().ToList();
        if (authorize.Count > 0) Add(operation, "401", "Not signed in: the access token is missing or unknown.", message);
        if (authorize.Any(a => a.Policy is OperatorAccess.POLICY or OperatorAccess.METRICS_POLICY))
            Add(operation, "403", "Signed in, but not as an operator.", message);
        Add(operation, "default", "A refusal: a 4xx status with its message.", message);
        if (metadata.OfType<FormFields>().LastOrDefault() is { } form) operation.RequestBody = FormBody(form);
    }

    private static OpenApiRequestBody FormBody(FormFields form)
    {
        var schema = new OpenApiSchema
        {
            Type = JsonSchemaType.Object,
            Properties = form.Fields.ToDictionary(f => f.Name, f => (IOpenApiSchema)new OpenApiSchema { Type = f.Type, Format = f.Format }),
            Required = form.Fields.Where(f => f.Required).Select(f => f.Name).ToHashSet(),
        };
        var contentType = form.Multipart ? "multipart/form-data" : "application/x-www-form-urlencoded";
        return new OpenApiRequestBody { Required = true, Content = new Dictionary<string, OpenApiMediaType> { [contentType] = new() { Schema = schema } } };
    }

    private static void Add(OpenApiOperation operation, string status, string description, IOpenApiSchema schema)
    {
        if (operation.Responses!.ContainsKey(status)) return;
        operation.Responses[status] = new OpenApiResponse
        {
            Description = description,
            Content = new Dictionary<string, OpenApiMediaType> { ["application/json"] = new() { Schema = schema } },
        };
    }
}
