using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>A scene still to be built: its title, a line saying so and a Back button to the main menu.</summary>
public static class PlaceholderScene
{
    public static Action<Scene> For(string title) => scene => Build(scene, title);

    public static void Build(Scene scene, string title)
    {
        var kit = MenuLook.Kit;
        var canvas = MenuLook.Canvas(scene, "Placeholder Canvas");
        MenuLook.Backdrop(canvas, Palette.MenuBackground);
        kit.Text(canvas, "Title", title, 56f, Anchor.Center, new Vector2(0f, -90f), new Vector2(900f, 80f), Palette.Accent);
        kit.Text(canvas, "Soon", "Coming soon", 28f, Anchor.Center, new Vector2(0f, -10f), new Vector2(900f, 50f));
        var back = MenuLook.Button(canvas, "Back", "Back", Anchor.Center, new Vector2(0f, 90f), new Vector2(240f, 68f), Palette.Muted,
            () => scene.Engine.Scenes.LoadScene(GameScenes.MainScene));
        back.IsCancel = true;
        MenuLook.FocusOnShow(canvas, back);
    }
}
