/*
 * Builds two canvases full of controls, presses the virtual pointer on a slider and times engine
 * frames while the pointer sweeps sideways. Run calls Measure twice on the same engine, first with
 * the canvases enabled and then disabled, and prints the two times and their ratio. The pointer
 * stays pressed and follows the same path in both passes, so the canvases are what differs.
 */
using System.Diagnostics;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Bench;

/// <summary>
/// Cost of the UI's per-frame work: layout of every canvas, the pointer raycast, event routing
/// and focus handling, for a HUD-sized tree (two canvases, 150 buttons, 20 sliders, nested groups)
/// with the pointer dragging a slider. Compared with the same engine frame with the canvases off.
/// </summary>
internal static class UiBench
{
    public static int Run(string[] args)
    {
        var engine = new Engine();
        var scene = engine.Scenes.ActiveScene;
        var canvases = new List<Canvas>();
        Slider? dragged = null;
        for (int c = 0; c < 2; c++)
        {
            var canvas = UiBuilder.CreateCanvas(scene, "Canvas" + c, c);
            canvases.Add(canvas);
            var group = UiBuilder.CreateImage(canvas.GameObject, "Panel", ColorRgba.Gray);
            group.GetComponent<RectTransform>()!.Stretch(40);
            group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
            for (int i = 0; i < 75; i++)
            {
                var b = UiBuilder.CreateButton(group.GameObject, $"B{c}-{i}", "Button " + i, ColorRgba.White, ColorRgba.Black);
                // Fifteen buttons a row, 120 apart, with rows 80 apart going down from the top
                // left: button 74 lands in column 14, row 4, at (1700, -340).
                b.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(20 + i % 15 * 120, -20 - i / 15 * 80), new Vector2(110, 70), new Vector2(0, 1));
            }
            for (int i = 0; i < 10; i++)
            {
                var s = UiBuilder.CreateSlider(group.GameObject, $"S{c}-{i}", 0, 1, 0.5f, ColorRgba.Gray, ColorRgba.Yellow, ColorRgba.White);
                s.GetComponent<RectTransform>()!.Place(new Vector2(0, 0), new Vector2(20, 20 + i * 50), new Vector2(600, 40), Vector2.Zero);
                dragged ??= s;
            }
        }
        var device = engine.Input.Virtual;
        for (int i = 0; i < 60; i++) engine.Frame(1f / 60f);
        engine.EventSystem.Refresh();
        // Read after the settling frames and the refresh, so that layout has placed the slider,
        // and before the canvases go off, so both passes use the same point.
        var start = dragged!.ScreenCenter;
        // The Y axis is flipped against a height of 1080: a slider centre at 40 becomes a pointer
        // Y of 1040.
        device.SetPointer(new Vector2(start.X, 1080 - start.Y));
        device.SetMouseButton(0, true);

        const int frames = 3000;
        double withUi = Measure(engine, device, frames, start, out long bytes);
        foreach (var c in canvases) c.Enabled = false;
        double without = Measure(engine, device, frames, start, out _);
        Console.WriteLine($"ui: {withUi:0.000} ms per frame with 2 canvases ({withUi / Math.Max(without, 1e-6):0.0}× the frame without them, {without:0.000} ms), {bytes / (double)frames:0.0} bytes allocated per frame");
        return 0;
    }

    /// <summary>
    /// Returns the mean milliseconds a frame, but hands back bytes as the total over the pass,
    /// which the caller divides. The allocation counter covers the calling thread alone.
    /// </summary>
    static double Measure(Engine engine, VirtualInputDevice device, int frames, Vector2 start, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // X runs from 100 left of the start to 99 right of it, then jumps back, so the pointer
            // moves on every frame; 3000 frames make 15 sweeps.
            device.SetPointer(new Vector2(start.X + (i % 200) - 100, 1080 - start.Y));
            engine.Frame(1f / 60f);
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalMilliseconds / frames;
    }
}
