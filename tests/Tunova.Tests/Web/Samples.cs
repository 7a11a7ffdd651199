/*
 * Builds JSON answers in the service's key names, which tests serve as they are or alter first.
 * Each call constructs a new tree, so a change made by one test never reaches another. Detail
 * extends the object from Product, while the other builders stand alone; WebState.SignIn serves
 * Config and User as its default records.
 */
using System.Text.Json.Nodes;

namespace Tunova.Tests.Web;

/// <summary>Minimal valid answers of the service, for tests to change one key at a time.</summary>
public static class Samples
{
    public static JsonObject Config() => new()
    {
        ["ANDROID_MIN_VERSION"] = 10000,
        ["IOS_MIN_VERSION"] = 10000,
        ["HEART_CHANGE_TIME"] = 600,
        ["MAX_USER_HEART"] = 5,
        ["HEART_REFILL_COUNT"] = 5,
        ["HEART_REFILL_PRICE"] = 100,
        ["FANPOINT_LEVEL_FACTOR"] = 1.5,
        ["LOCALIZATION_XML_URL"] = "http://127.0.0.1:1/loc.xml",
        ["GENRE"] = new JsonArray(new JsonObject { ["name"] = "pop", ["image_url"] = "http://x/pop.png", ["color"] = "0xFF0000" }),
        ["MOOD"] = new JsonArray(),
        ["BIWEEKLY_PIDS"] = new JsonArray(77),
    };

    public static JsonObject User() => new()
    {
        ["user_id"] = 12,
        ["user_name"] = "mina",
        ["is_super"] = false,
        ["login_facebook"] = false,
        ["login_google"] = false,
        ["login_ontology"] = false,
        ["login_anony"] = true,
        ["level"] = 4,
        ["notes_total_count"] = 10,
        ["notes_unlock_count"] = 3,
        ["notes_next_unlock_count"] = 5,
        ["nickname_skin"] = "gold",
    };

    /// <summary>
    /// The per-difficulty arrays differ in length on purpose of coverage: difficulty holds four
    /// values, highscore and is_fullcombo three.
    /// </summary>
    public static JsonObject Product(long id = 1) => new()
    {
        ["product_id"] = id,
        ["name"] = "Song",
        ["artist_name"] = "Band",
        ["price"] = 300,
        ["price_sale"] = 200,
        ["thumbnail_image_url"] = "http://x/thumb.png",
        ["thumbnail_image_size"] = 1234,
        ["difficulty"] = new JsonArray(3, 7, 12, 99),
        ["highscore"] = new JsonArray(91000, 0, 85000),
        ["is_fullcombo"] = new JsonArray(1, 0, 0),
        ["is_favorite"] = true,
        ["is_purchased"] = false,
        ["is_new"] = true,
        ["mood"] = new JsonArray("calm"),
        ["genre"] = new JsonArray("pop", "rock"),
    };

    /// <summary>
    /// Adds the detail keys to a fresh Product, so Detail(9) carries product_id 9 and every list
    /// key as well; a change to Product changes this answer too.
    /// </summary>
    public static JsonObject Detail(long id = 1)
    {
        var json = Product(id);
        json["artist_id"] = 5;
        json["preview_mp3_url"] = "http://x/preview.mp3";
        json["preview_mp3_size"] = 100;
        json["mp3_url"] = "http://x/full.mp3";
        json["cover_image_url"] = "http://x/cover.png";
        json["cover_image_size"] = 200;
        json["pattern_file_url"] = new JsonArray("http://x/e.json", "http://x/n.json", "http://x/h.json");
        json["bpm"] = 128;
        json["note_count"] = new JsonArray(100, 200, 300);
        json["length"] = 92.5;
        json["top_percent"] = new JsonArray(1.5, 0, 20);
        json["rank_no"] = new JsonArray(4, 9, 2);
        // Three inner lists cover three shapes: one ranker, no rankers, and a list whose single
        // entry is null. The cast makes the null an element, giving [null], instead of passing it
        // as the array argument itself.
        json["rankers"] = new JsonArray(
            new JsonArray(new JsonObject { ["user_name"] = "a", ["rank_no"] = 1, ["score"] = 99000 }),
            new JsonArray(),
            new JsonArray((JsonNode?)null));
        return json;
    }

    /// <summary>
    /// A null id keeps the key and writes "item_id": null, which a reader can tell from an absent
    /// key; original_price_vyn is null in the same way.
    /// </summary>
    public static JsonObject Item(long category, long? id = 7) => new()
    {
        ["description"] = "d",
        ["expired_after"] = 3600,
        ["item_id"] = id,
        ["item_image_url"] = "http://x/i.png",
        ["number_of_items"] = 1,
        ["price_vyn"] = 50,
        ["original_price_vyn"] = null,
        ["title"] = "t",
        ["category"] = category,
        ["bonus"] = 5,
        ["amount"] = 100,
    };
}
