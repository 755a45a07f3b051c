using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.UI;

namespace Bramlot.Bench;

/// <summary>
/// One frame of a canvas of 300 elements (100 images, 100 labels, 100 buttons) with nothing
/// changing: the engine frame (which lays the UI out and routes a hovering mouse) plus the
/// layout and draw-list pass the backend runs before drawing. The steady state should allocate
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1f / 60f);
        var engine = host.Engine;
        var root = engine.CreateObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        for (var i = 0; i < 100; i++)
        {
            var at = new Vector2(-900 + (i % 10 * 180), -500 + (i / 10 * 100));
            var image = canvas.RectTransform.CreateChild("Image " + i);
            image.AnchoredPosition = at;
            image.SizeDelta = new Vector2(160, 30);
            image.SceneObject.AddComponent<Image>();

            var label = canvas.RectTransform.CreateChild("Label " + i);
            label.AnchoredPosition = at + new Vector2(0, 30);
            label.SizeDelta = new Vector2(160, 30);
            var text = label.SceneObject.AddComponent<RichTextLabel>();
            text.Text = "<b>Beam</b>: " + i;
            text.FontSize = 20;

            var button = canvas.RectTransform.CreateChild("Button " + i);
            button.AnchoredPosition = at + new Vector2(0, 60);
            button.SizeDelta = new Vector2(160, 30);
            button.SceneObject.AddComponent<Image>();
            button.SceneObject.AddComponent<Button>();
        }

        host.Input.MovePointer(new Vector2(640, 360));
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        host.Engine.Tick(1f / 60f);
        host.Engine.UI.Update();
    }
}
