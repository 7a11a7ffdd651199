using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An entry of the hard-difficulty score chart.</summary>
public sealed class UserHardScoreRanking(JsonNode? json) : UserPlayRanking(json, "hard_score");
