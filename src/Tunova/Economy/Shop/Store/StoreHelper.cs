namespace Tunova.Store;

/// <summary>The static door to the store of this platform; none where no store is set up (the shop then says so).</summary>
public static class StoreHelper
{
    /// <summary>Set once by the composition root.</summary>
    public static IStore? Store { get => GameServices.Current.Store; set => GameServices.Current.Store = value; }
}
