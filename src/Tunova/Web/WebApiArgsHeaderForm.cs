using System.Globalization;

namespace Tunova.Web;

/// <summary>A request description with headers and an HTML form, fields in call order.</summary>
public class WebApiArgsHeaderForm : WebApiArgsHeader
{
    public WebApiArgsHeaderForm(string url)
        : base(url)
    {
    }

    public WebApiForm Form { get; } = new();

    public void AddFormField(string key, int value) => Form.AddField(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Identifiers travel as 32-bit values: the long is narrowed before it is written.</summary>
    public void AddFormField(string key, long value) => AddFormField(key, unchecked((int)value));

    /// <summary>Adds the value's text form; numbers are written in the invariant culture.</summary>
    public void AddFormField(string key, object value) =>
        Form.AddField(key, Convert.ToString(value, CultureInfo.InvariantCulture) ?? "");

    public void AddBytes(string key, byte[] bytes) => Form.AddBytes(key, bytes);
}
