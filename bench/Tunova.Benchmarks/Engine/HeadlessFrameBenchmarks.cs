using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;

namespace Tunova.Benchmarks.Engine;

/// <summary>
/// The engine's own frame on the headless host, at 720 × 1280, over a list screen of 301 views: 30 rows of ten,
/// each a sliced card with a thumbnail, a title, a subtitle, a tag, a labelled button and a divider. Figures are per frame.
/// <see cref="ScrolledFrame"/> moves the list a unit (as a scroll does), so every row is laid out again, texts
/// included, and drawn; <see cref="UnchangedFrame"/> is the steady state: nothing moved, so no layout work.
/// </summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmarks
{
    private const int ROWS = 30;
    private const int FRAMES = 60;
    private const float ROW_HEIGHT = 120;

    private HeadlessHost host = null!;
    private View list = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(font: Font.Load(FontLocator.Locate()), width: 720, height: 1280);
        list = host.Root.Add(new View("List"));
        list.Stretch();
        var card = SpriteFactory.RoundedRect(96, 96, 24, Color.White, pixelsPerUnit: 1);
        var thumbnail = SpriteFactory.Circle(64, Color.White, pixelsPerUnit: 1);
        for (var i = 0; i < ROWS; i++)
        {
            AddRow(i, card, thumbnail);
        }
        // The first frames upload the sprites and fill the glyph atlas; the figures are for the frames after.
        host.Step(3);
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    public int ScrolledFrame()
    {
        for (var k = 0; k < FRAMES; k++)
        {
            list.AnchoredPosition = new Vector2(0, k % 2);
            host.Step();
        }
        return host.Loop.DrawList.Vertices.Count;
    }

    [Benchmark(OperationsPerInvoke = FRAMES)]
    public int UnchangedFrame()
    {
        host.Step(FRAMES);
        return host.Loop.DrawList.Vertices.Count;
    }

    private void AddRow(int index, Sprite card, Sprite thumbnail)
    {
        var row = list.Add(new Image($"Row{index}") { Sprite = card, Type = ImageType.Sliced, Color = Color.FromHex(0x1C1E27) });
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(-40, ROW_HEIGHT - 10);
        row.AnchoredPosition = new Vector2(0, -index * ROW_HEIGHT);

        var content = row.Add(new View("Content"));
        content.Stretch();
        Place(content.Add(new Image("Thumbnail") { Sprite = thumbnail }), new Vector2(20, 10), new Vector2(90, 90));
        Place(content.Add(new Text("Title") { Value = $"Track number {index + 1}", FontSize = 32, Wrap = false }), new Vector2(130, 50), new Vector2(360, 40));
        Place(content.Add(new Text("Artist") { Value = "An artist with a long name", FontSize = 24, Color = Color.FromHex(0x8A8C99) }), new Vector2(130, 15), new Vector2(360, 30));
        var tag = content.Add(new Image("Tag") { Sprite = card, Type = ImageType.Sliced, Color = Color.FromHex(0x262834) });
        Place(tag, new Vector2(500, 60), new Vector2(90, 36));
        tag.Add(new Text("Level") { Value = $"Lv {index % 16}", FontSize = 22, Alignment = TextAnchor.MiddleCenter, Wrap = false }).Stretch();
        var button = content.Add(new Button("Play") { Sprite = card, Type = ImageType.Sliced, NormalColor = Color.FromHex(0x8200DC) });
        Place(button, new Vector2(500, 12), new Vector2(150, 40));
        button.Add(new Text("Label") { Value = "PLAY", FontSize = 24, Alignment = TextAnchor.MiddleCenter, Wrap = false }).Stretch();
        Place(content.Add(new Image("Divider") { Color = Color.FromHex(0x262834) }), new Vector2(20, 0), new Vector2(640, 2));
    }

    private static void Place(View view, Vector2 lowerLeft, Vector2 size)
    {
        view.AnchorMin = Vector2.Zero;
        view.AnchorMax = Vector2.Zero;
        view.Pivot = Vector2.Zero;
        view.AnchoredPosition = lowerLeft;
        view.SizeDelta = size;
    }
}
