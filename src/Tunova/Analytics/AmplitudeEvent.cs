using System.Globalization;
using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>One analytics event: its name and its properties (strings and numbers).</summary>
public abstract class AmplitudeEvent
{
    private readonly Dictionary<string, object> properties = [];

    public IReadOnlyDictionary<string, object> Properties => properties;

    public abstract string Name { get; }

    /// <summary>Sets the property, replacing an earlier value of the key.</summary>
    public void AddProperty(string key, object value) => properties[key] = value;

    /// <summary>How events name a track: "{ID} {title} by {artist}".</summary>
    protected static string ProductName(ProductInfo product) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} by {2}", product.ID, product.Title, product.Artist);
}
