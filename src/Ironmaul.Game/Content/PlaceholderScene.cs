using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>A scene still to be built: its title, a line saying so and a Back button to the main menu.</summary>
public static class PlaceholderScene
{
    public static Action<Scene> For(string title) => scene => Build(scene, title);

    public static void Build(Scene scene, string title)
    {
        var canvas = Canvas.Create(scene, "Placeholder Canvas").Owner;
        var back = canvas.CreateImage("Background", MenuLook.Background, ImageShape.Rectangle, Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        back.Fill();
        var t = canvas.CreateLabel("Title", title, 56f, Anchor.Center, new Vector2(0f, -90f), new Vector2(900f, 80f));
        t.Color = MenuLook.Accent;
        canvas.CreateLabel("Soon", "Coming soon", 28f, Anchor.Center, new Vector2(0f, -10f), new Vector2(900f, 50f)).Color = MenuLook.TextColour;
        var b = canvas.CreateButton("Back", "Back", Anchor.Center, new Vector2(0f, 90f), new Vector2(240f, 68f));
        b.IsCancel = true;
        b.OnClick.AddListener(() => scene.Engine.Scenes.LoadScene(GameScenes.MainScene));
        scene.Engine.UI.Focus(b);
    }
}
