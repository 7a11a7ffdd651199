using Microsoft.OpenApi;

namespace Tunova.Server.OpenApi;

/// <summary>One field of a form a route reads by hand: its key, its JSON schema type, and whether it must be there.</summary>
public sealed record FormField(string Name, JsonSchemaType Type, bool Required = true, string? Format = null);

/// <summary>
/// The form a route reads by hand (the game posts forms, not JSON), as endpoint metadata, so that the API description
/// shows its request like any bound body's.
/// </summary>
public sealed record FormFields(bool Multipart, IReadOnlyList<FormField> Fields)
{
    public static FormField Text(string name, bool required = true) => new(name, JsonSchemaType.String, required);

    public static FormField Whole(string name, bool required = true) => new(name, JsonSchemaType.Integer, required);

    public static FormField Number(string name, bool required = true) => new(name, JsonSchemaType.Number, required);

    public static FormField File(string name, bool required = true) => new(name, JsonSchemaType.String, required, "binary");
}

/// <summary>Declares the form of a route that reads it by hand.</summary>
public static class FormFieldsExtensions
{
    public static RouteHandlerBuilder WithForm(this RouteHandlerBuilder builder, params FormField[] fields) =>
        builder.WithMetadata(new FormFields(fields.Any(f => f.Format == "binary"), fields));
}
