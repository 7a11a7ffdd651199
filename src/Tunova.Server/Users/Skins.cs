namespace Tunova.Server.Users;

/// <summary>The note skins the game draws; every player owns the default one.</summary>
public static class Skins
{
    public const string DEFAULT = "default";
    public const string NEON = "neon";
    public const string HIGH_CONTRAST = "highcontrast";
    public const string SKETCH = "sketch";
}
