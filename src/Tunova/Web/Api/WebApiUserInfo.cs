/*
 * Loads the signed-in user's profile with a signed GET and maps the JSON keys to typed properties
 * in Read. Keys read with Required or RequiredText have no fallback, while the premium, icon and
 * ad-skip keys each name one. Some properties have public setters, so the response also serves as
 * a local copy that other code can update after the answer has arrived.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The signed-in user's profile.</summary>
public sealed class WebApiUserInfo : WebApiRequestGet<WebApiUserInfo.Response>
{
    public const string URI = "api/user/me";

    public WebApiUserInfo(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public long UserID { get; private set; }

        /// <summary>Screens write a new nickname here after a successful change rather than fetch the profile again.</summary>
        public string Nickname { get; set; } = "";

        public bool IsSuperUser { get; private set; }

        public bool IsFacebookConnected { get; private set; }

        public bool IsGoogleConnected { get; private set; }

        public bool IsOntologyConnected { get; private set; }

        public bool IsGuestUser { get; private set; }

        /// <summary>
        /// Can be set from outside, unlike the note counts below. Setting it changes this object
        /// only; nothing is sent to the service.
        /// </summary>
        public long Level { get; set; }

        public long NotesTotalCount { get; private set; }

        public long NotesUnlockCount { get; private set; }

        public long NotesNextUnlockCount { get; private set; }

        /// <summary>Seconds of premium left; 0 when none.</summary>
        public long PremiumRemainTime { get; private set; }

        public string NickNameSkin { get; set; } = "";

        /// <summary>
        /// Read from its own key, "has_premium", and not derived from PremiumRemainTime, so the two
        /// values are independent of each other.
        /// </summary>
        public bool IsPremium { get; private set; }

        /// <summary>
        /// "default" is both the value before Read has run and the fallback for "profile_icon", so
        /// readers meet the same placeholder in either case.
        /// </summary>
        public string IconID { get; set; } = "default";

        public string IconUrl { get; set; } = "default";

        public bool HasAdSkip { get; set; }

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            // Properties are assigned one by one. If a read throws, those above it already hold
            // the new values and those below it keep their initial ones.
            UserID = json.Required<long>("user_id");
            Nickname = json.RequiredText("user_name");
            IsSuperUser = json.Required<bool>("is_super");
            IsFacebookConnected = json.Required<bool>("login_facebook");
            IsGoogleConnected = json.Required<bool>("login_google");
            IsOntologyConnected = json.Required<bool>("login_ontology");
            IsGuestUser = json.Required<bool>("login_anony");
            Level = json.Required<long>("level");
            NotesTotalCount = json.Required<long>("notes_total_count");
            NotesUnlockCount = json.Required<long>("notes_unlock_count");
            NotesNextUnlockCount = json.Required<long>("notes_next_unlock_count");
            PremiumRemainTime = json.AbsentOrNull("premium_remain_time", 0L);
            NickNameSkin = json.RequiredText("nickname_skin");
            IsPremium = json.Absent("has_premium", false);
            IconID = json.AbsentOrNull("profile_icon", "default");
            IconUrl = json.AbsentOrNull("profile_url", "default");
            HasAdSkip = json.Absent("has_adskip", false);
        }
    }
}
