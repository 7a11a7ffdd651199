using Tunova.Engine.Headless;
using Tunova.Engine.Resources;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.UI.Controls;

namespace Tunova.Tests.Play;

/// <summary>
/// A 720 × 1280 canvas on the headless host with a highway filling it. Defaults: grade line 250, speed 1000.
/// </summary>
public sealed class HighwayFixture
{
    public const float G = 250;
    public const float S = 1000;
    public const float H = 1280;

    public HighwayFixture(IngameEnvironment.GameOptions options = IngameEnvironment.GameOptions.GRAPHIC_PRESET_DEFAULT, ResourceRegistry? resources = null, float speed = S)
    {
        Environment = new IngameEnvironment(speed, G, 0, options);
        Panel = Host.Root.Add(new ControlNotePanel2(resources ?? NewSkins()));
        Panel.Stretch();
    }

    public HeadlessHost Host { get; } = new();

    public IngameEnvironment Environment { get; }

    public ControlNotePanel2 Panel { get; }

    public List<Note> Notes { get; } = [];

    public List<Note> Markers { get; } = [];

    public Note AddNote(int lane, float time, float duration = 0)
    {
        var note = new Note(new NoteInfo(lane, time, duration, NoteInfo.TRIGGER_NOTE, 0));
        Notes.Add(note);
        return note;
    }

    public void AddBeat(float time) => Markers.Add(new Note(new NoteInfo(0, time, 0, NoteInfo.TRIGGER_BEAT, 0)));

    public void Setup(string skin = NoteSkins.DEFAULT, int difficulty = 1) => Panel.Setup(Notes, Markers, Environment, difficulty, skin);

    /// <summary>The canvas height of a note view's bottom edge, where its head is centred.</summary>
    public static float HeadY(ControlNote2 view) => view.CanvasRect.Y;

    /// <summary>The shipped skins, each painted on its first load; a registry per test, as painted skins are frame-thread only.</summary>
    public static ResourceRegistry NewSkins()
    {
        var registry = new ResourceRegistry();
        NoteSkins.Register(registry);
        return registry;
    }
}
