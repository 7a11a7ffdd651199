namespace Tunova.UI;

/// <summary>Hands a web address to the platform's browser. Frame thread; it only starts the browser and does not wait for it.</summary>
public interface IBrowserLauncher
{
    /// <summary>Opens <paramref name="address"/> in the browser; throws when the browser cannot be started.</summary>
    void Open(Uri address);
}
