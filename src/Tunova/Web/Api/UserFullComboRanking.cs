using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>An entry of the full-combo chart.</summary>
public sealed class UserFullComboRanking(JsonNode? json) : UserPlayRanking(json, "fullcombo_count");
