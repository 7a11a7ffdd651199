namespace Tunova.Server.Demo;

/// <summary>An artist the demo catalogue is made with.</summary>
public sealed record DemoArtistPlan(string Key, string Name, string Description);
