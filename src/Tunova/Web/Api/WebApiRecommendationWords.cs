/*
 * Fetches the suggested words with a signed GET, parses the answer into pairs of word and flag,
 * then gathers the pairs into a dictionary that replaces the empty default.
 */
using Microsoft.Extensions.Logging;

namespace Tunova.Web.Api;

/// <summary>The search screen's suggested words, each marked emphasized or not.</summary>
public sealed class WebApiRecommendationWords : WebApiRequestGet<WebApiRecommendationWords.Response>
{
    public const string URI = "api/search/recommendation";

    public WebApiRecommendationWords(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiResponse
    {
        /// <summary>Word → emphasized, in body order.</summary>
        public IReadOnlyDictionary<string, bool> RecommendationWords { get; private set; } = new Dictionary<string, bool>();

        /// <summary>A word given twice makes the whole answer unreadable.</summary>
        public override void DataReceived(WebApiTransfer request)
        {
            WebLog.Logger.LogDebug("{Body}", WebLog.Redact(request.Text));
            var words = new Dictionary<string, bool>();
            foreach (var (word, emphasized) in WebJson.ParseList(request.Text, node => (node.RequiredText("word"), node.Required<bool>("emphasized"))))
            {
                // Add throws on a repeated word, where the indexer would quietly keep the later
                // flag.
                words.Add(word, emphasized);
            }

            // Assigned only after the loop, so a failure part-way leaves the property empty
            // instead of half filled.
            RecommendationWords = words;
        }
    }
}
