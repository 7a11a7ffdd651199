using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The one-member body of both nickname calls; the JSON writer escapes any nickname text.</summary>
internal static class WebApiNicknameBody
{
    public static string For(string nickname) => new JsonObject { ["user_name"] = nickname }.ToJsonString();
}
