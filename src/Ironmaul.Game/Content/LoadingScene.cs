/*
 * Puts up a title, a tagline and an empty bar, then hands the bar to a StartScreen component, the
 * one piece here that stays to drive it.
 */
using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>"Loading": the screen the program opens on, the game's name over a filling bar.</summary>
public static class LoadingScene
{
    public static void Build(Scene scene)
    {
        var canvas = MenuLook.Canvas(scene, "Loading Canvas");
        MenuLook.Backdrop(canvas, MenuLook.BackgroundLow);
        MenuLook.Text(canvas, "Title", "IRONMAUL", 96f, MenuLook.Accent, Anchor.Center, new Vector2(0f, -70f), new Vector2(1000f, 120f));
        MenuLook.Text(canvas, "Tagline", "One robot. One hammer. One city to clear.", 26f, MenuLook.TextDim, Anchor.Center, new Vector2(0f, 10f), new Vector2(1000f, 40f));
        var bar = canvas.CreateBar("Loading Bar", MenuLook.Accent, Anchor.Center, new Vector2(0f, 90f), new Vector2(520f, 18f));
        // Starts empty; nothing in Build advances it, so progress has to come through the
        // reference given to StartScreen.
        bar.FillAmount = 0f;
        var screen = scene.CreateObject("Start Screen").AddComponent<StartScreen>();
        screen.Bar = bar;
    }
}
