using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Animation;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI;

namespace Tunova.Guides;

/// <summary>
/// The walkthrough's pages and the animation that moves through them: each page fades in, holds at its stop and
/// fades out. Stops sit just past the middle of each two-second page and never at the clip's ends, so that a move
/// in the other direction passes the stop it leaves at once, as the walkthrough expects.
/// </summary>
public static class TutorialPages
{
    public const string PAUSE_FIRST = "PauseFirst";
    public const string PAUSE = "Pause";
    public const string PAUSE_LAST = "PauseLast";

    /// <summary>The page keys, in order; each has a title "….title" and a text "….text".</summary>
    public static readonly IReadOnlyList<string> KEYS = ["tutorial.ingame.lanes", "tutorial.ingame.tap", "tutorial.ingame.hold", "tutorial.ingame.pause"];

    public const float PAGE_LENGTH = 2;

    /// <summary>Where in its page each stop lies.</summary>
    public const float STOP_OFFSET = 0.8f;

    /// <summary>Height of the demo lanes and of their grade line above their foot, canvas units.</summary>
    private const float FIELD_HEIGHT = 480;
    private const float GRADE_LINE = 40;

    /// <summary>Seconds from a stop to the end of the clip after the last one.</summary>
    private const float TAIL = 0.5f;

    /// <summary>The time of stop <paramref name="page"/>.</summary>
    public static float StopTime(int page) => page * PAGE_LENGTH + STOP_OFFSET;

    /// <summary>Builds the pages under <paramref name="parent"/> and the clip that shows them.</summary>
    public static AnimationClip Build(View parent, Func<string, string> localize)
    {
        var pages = new View[KEYS.Count];
        var notes = new Image[KEYS.Count];
        for (var i = 0; i < KEYS.Count; i++)
        {
            var page = parent.Add(new View("Page" + i) { CanvasGroup = new CanvasGroup() });
            page.Stretch();
            var title = page.Add(new Text("Title") { Value = localize(KEYS[i] + ".title"), FontSize = 44, Color = Color.White, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
            title.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -160), new Vector2(-80, 70));
            var text = page.Add(new Text("Text") { Value = localize(KEYS[i] + ".text"), FontSize = 30, Color = new Color(1, 1, 1, 0.85f), Alignment = TextAnchor.UpperCenter, Wrap = true, RaycastTarget = false });
            text.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(-120, 200));
            notes[i] = BuildLanes(page, i);
            pages[i] = page;
        }

        var length = StopTime(KEYS.Count - 1) + TAIL;
        var clip = new AnimationClip(length, t =>
        {
            for (var i = 0; i < pages.Length; i++)
            {
                var local = t - i * PAGE_LENGTH;
                // Each page fades over half a page length on either side of its stop, so two pages never overlap.
                var alpha = Math.Clamp(1 - MathF.Abs(local - STOP_OFFSET) / (PAGE_LENGTH / 2), 0, 1);
                pages[i].CanvasGroup!.Alpha = alpha;
                pages[i].SetActive(alpha > 0);
                // The demo note falls from the top of its panel onto the grade line as the page reaches its stop.
                var fall = Math.Clamp(local / STOP_OFFSET, 0, 1);
                var top = FIELD_HEIGHT - notes[i].SizeDelta.Y;
                notes[i].AnchoredPosition = new Vector2(notes[i].AnchoredPosition.X, top - (top - GRADE_LINE) * fall);
            }
        });
        clip.AddEvent(StopTime(0), PAUSE_FIRST);
        for (var i = 1; i < KEYS.Count - 1; i++)
        {
            clip.AddEvent(StopTime(i), PAUSE);
        }
        clip.AddEvent(StopTime(KEYS.Count - 1), PAUSE_LAST);
        return clip;
    }

    // Four small lanes with a grade line and one note in the lane the page is about.
    private static Image BuildLanes(View page, int index)
    {
        var field = page.Add(new Image("Lanes") { Color = new Color(1, 1, 1, 0.06f), RaycastTarget = false });
        field.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(360, FIELD_HEIGHT));
        var line = field.Add(new Image("GradeLine") { Color = new Color(1, 1, 1, 0.7f), RaycastTarget = false });
        line.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(0, GRADE_LINE), new Vector2(0, 6));
        string[] keys = ["D", "F", "J", "K"];
        for (var lane = 0; lane < keys.Length; lane++)
        {
            var key = field.Add(new Text("Key" + lane) { Value = keys[lane], FontSize = 28, Color = new Color(1, 1, 1, 0.6f), Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
            key.Place(new Vector2(lane * 0.25f, 0), new Vector2((lane + 1) * 0.25f, 0), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 40));
        }
        var noteLane = index % 4;
        var height = index == 2 ? 200 : 24;
        var note = field.Add(new Image("Note") { Color = Color.FromHex(0x9597E2), RaycastTarget = false });
        note.Place(new Vector2(noteLane * 0.25f, 0), new Vector2((noteLane + 1) * 0.25f, 0), new Vector2(0.5f, 0), new Vector2(0, FIELD_HEIGHT - height), new Vector2(-12, height));
        return note;
    }
}
