namespace Tunova.Server.Demo;

/// <summary>A banner the demo catalogue is made with; see <see cref="DemoBanner"/>.</summary>
public sealed record DemoBannerPlan(string Key, string Title, string Content, string ActionType, string ActionKey);
