using System.Numerics;
using Ironmaul.Platform;

namespace Ironmaul.Game.Content;

/// <summary>The looks the game's screens are built in (see <see cref="UIKit"/>).</summary>
public static class GameThemes
{
    /// <summary>Dark translucent panels with a warm accent and white text: the gameplay HUD and its dialogs.</summary>
    public static readonly UITheme Hud = new()
    {
        Text = Palette.Text,
        TextShadow = new Color(0f, 0f, 0f, 0.6f),
        Panel = Palette.Panel,
        Dialog = Palette.Dialog,
        Shade = Palette.Shade,
        Accent = Palette.Accent,
        Button = Palette.Muted,
        TitleSize = 38f,
        BodySize = 20f,
        ButtonTextSize = 24f,
        Roundness = 0.3f,
        DialogSize = new Vector2(560f, 340f),
        ButtonSize = new Vector2(190f, 58f),
        Gap = 30f,
        Margin = 30f,
    };

    public static readonly UIKit HudKit = new(Hud);

    /// <summary>The front end's menus: the HUD's look with larger type and roomier dialogs.</summary>
    public static readonly UITheme Menu = Hud with
    {
        Dialog = new Color(0.08f, 0.10f, 0.16f, 0.96f),
        Shade = new Color(0f, 0f, 0f, 0.6f),
        TitleSize = 36f,
        ButtonTextSize = 28f,
        Roundness = 0.25f,
        DialogSize = new Vector2(600f, 360f),
        ButtonSize = new Vector2(200f, 62f),
    };

    public static readonly UIKit MenuKit = new(Menu);
}
