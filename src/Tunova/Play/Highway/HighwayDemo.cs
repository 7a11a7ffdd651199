using Tunova.Engine;
using Tunova.Engine.Resources;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.UI.Controls;

/// <summary>
/// A runnable sample of the highway: a generated chart played by the judgement engine in its self-playing mode,
/// shown with a chosen skin and the default effects, over the skin's background. Starts over when the chart ends.
/// Add it to a canvas root and stretch it: <c>root.Add(HighwayDemo.Build(loop.Resources, "neon")).Stretch()</c>.
/// </summary>
public sealed class HighwayDemo : View
{
    /// <summary>Seconds of chart before the demo starts over.</summary>
    public const float CHART_LENGTH = 40f;

    private const float LEAD_IN = 1.5f;

    private readonly ResourceRegistry resources;
    private readonly string skinId;
    private readonly int difficulty;
    private readonly IngameEnvironment environment;
    private Image? background;
    private ControlNotePanel2? panel;
    private ControlGrade? grade;
    private IngameLogic2? logic;
    private HighwayEvents? events;
    private float time;

    private HighwayDemo(ResourceRegistry resources, string skinId, int difficulty, IngameEnvironment environment) : base("HighwayDemo")
    {
        this.resources = resources;
        this.skinId = skinId;
        this.difficulty = difficulty;
        this.environment = environment;
    }

    /// <summary>The play clock of the current round, seconds.</summary>
    public float Time => time;

    public ControlNotePanel2? Panel => panel;

    /// <summary>
    /// Builds the demo. The shipped skins are registered in <paramref name="resources"/> if they are not yet;
    /// <paramref name="speed"/> is the drop speed in units per second.
    /// </summary>
    public static HighwayDemo Build(ResourceRegistry resources, string skinId, int difficulty = 2, float speed = 1300,
        IngameEnvironment.GameOptions options = IngameEnvironment.GameOptions.GRAPHIC_PRESET_DEFAULT)
    {
        if (!resources.Contains(NoteSkins.PathOf(NoteSkins.DEFAULT)))
        {
            NoteSkins.Register(resources);
        }
        var environment = new IngameEnvironment(speed, 250, 0, options | IngameEnvironment.GameOptions.SPECIAL_TESTMODE);
        return new HighwayDemo(resources, skinId, difficulty, environment);
    }

    protected override void Update(float elapsedTime)
    {
        if (logic == null || time > CHART_LENGTH + 1)
        {
            StartRound();
        }
        time += elapsedTime;
        logic!.Seek(time, 0);
        panel!.Seek(time);
    }

    // A highway is set up once, so every round builds a fresh one.
    private void StartRound()
    {
        events?.Dispose();
        panel?.Destroy();
        grade?.Destroy();
        if (!NotePattern.TrySplit(DemoChart.Create(CHART_LENGTH), CHART_LENGTH, out var pattern))
        {
            throw new InvalidOperationException("the demo chart has no playable note");
        }
        background ??= Add(new Image("Background") { RaycastTarget = false });
        background.Stretch();
        panel = Add(new ControlNotePanel2(resources));
        panel.Stretch();
        panel.Layout = new NotePanelLayout { SkinBackground = background };
        panel.Setup(pattern.Notes, pattern.Markers, environment, difficulty, skinId);
        var builtIn = resources.Load<NoteSkin>(NoteSkins.PathOf(NoteSkins.DEFAULT));
        grade = Add(new ControlGrade("Grade", panel, builtIn) { UseAnimator = true });
        grade.AnchorMin = new System.Numerics.Vector2(0.5f, 0);
        grade.AnchorMax = new System.Numerics.Vector2(0.5f, 0);
        grade.AnchoredPosition = new System.Numerics.Vector2(0, environment.GradeLineY + 420);
        grade.LocalScale = new System.Numerics.Vector2(panel.Skin!.GradeScale);
        logic = new IngameLogic2(pattern.Notes, CHART_LENGTH + 2, difficulty, false, environment.HasOption(IngameEnvironment.GameOptions.SPECIAL_TESTMODE));
        events = new HighwayEvents(logic, panel, grade, () => time);
        time = -LEAD_IN;
        Log.Info("highway demo: skin \"{Skin}\", {Notes} notes", panel.Skin.Id, pattern.Notes.Count);
    }

    protected override void OnDestroyed() => events?.Dispose();
}
