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
}
