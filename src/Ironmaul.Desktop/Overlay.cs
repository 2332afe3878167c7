using Ironmaul.Platform;
using static Raylib_cs.Raylib;

namespace Ironmaul.Desktop;

/// <summary>The F3 debug overlay: frame rate, frame, physics and draw figures, object and body counts.</summary>
public sealed class Overlay
{
    public bool Visible { get; set; }

    double countClock = double.NegativeInfinity;
    int objectCount;

    public void Draw(Engine engine, Renderer renderer, float frameSeconds)
    {
        if (!Visible) return;
        double now = GetTime();
        if (now - countClock >= 1.0)
        {
            countClock = now;
            objectCount = engine.ActiveScene.CountObjects();
        }
        int fps = GetFPS();
        int x = 12, y = 12, line = 20;
        DrawRectangle(x - 6, y - 6, 300, line * 6 + 12, new Raylib_cs.Color(0, 0, 0, 160));
        Line($"fps {fps}", x, y);
        Line($"frame {frameSeconds * 1000f:0.0} ms", x, y + line);
        Line($"physics {engine.Physics.LastStepMs:0.00} ms", x, y + line * 2);
        Line($"objects {objectCount}", x, y + line * 3);
        Line($"bodies {engine.Physics.BodyCount}", x, y + line * 4);
        Line($"meshes {renderer.MeshesDrawn} drawn, {renderer.MeshesCulled} culled, {renderer.DrawCalls} calls", x, y + line * 5);
    }

    // Only while shown: the few strings a frame are a debugging cost, not a playing one.
    static void Line(string text, int x, int y) => DrawText(text, x, y, 18, Raylib_cs.Color.RayWhite);
}
