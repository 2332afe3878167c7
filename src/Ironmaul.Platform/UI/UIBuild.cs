using System.Numerics;

namespace Ironmaul.Platform;

/// <summary>Shortcuts for scene builders: each makes a child object with the widget placed in the parent's rect.</summary>
public static class UIBuild
{
    public static readonly Color ButtonColor = new(0.98f, 0.78f, 0.2f);
    public static readonly Color ButtonTextColor = new(0.12f, 0.1f, 0.08f);

    /// <summary>An empty object to group widgets (shown and hidden together); it fills its parent unless placed.</summary>
    public static SceneObject CreateGroup(this SceneObject parent, string name) => parent.CreateChild(name);

    public static Label CreateLabel(this SceneObject parent, string name, string text, float fontSize,
        Anchor anchor, Vector2 offset, Vector2 size, TextAlign align = TextAlign.Center)
    {
        var l = parent.CreateChild(name).AddComponent<Label>().Place(anchor, offset, size);
        l.Text = text;
        l.FontSize = fontSize;
        l.Align = align;
        return l;
    }

    public static Image CreateImage(this SceneObject parent, string name, Color color, ImageShape shape,
        Anchor anchor, Vector2 offset, Vector2 size)
    {
        var i = parent.CreateChild(name).AddComponent<Image>().Place(anchor, offset, size);
        i.Color = color;
        i.Shape = shape;
        return i;
    }

    /// <summary>A bar that fills from the left (a health bar): a dark back and the fill image, which is returned.</summary>
    public static Image CreateBar(this SceneObject parent, string name, Color fill, Anchor anchor, Vector2 offset, Vector2 size)
    {
        var back = parent.CreateImage(name, new Color(0, 0, 0, 0.55f), ImageShape.RoundedRectangle, anchor, offset, size);
        back.Roundness = 0.5f;
        var bar = back.Owner.CreateChild("Fill").AddComponent<Image>().Fill(3);
        bar.Color = fill;
        bar.Shape = ImageShape.RoundedRectangle;
        bar.Roundness = 0.5f;
        bar.FillMethod = FillMethod.Horizontal;
        return bar;
    }

    public static Panel CreatePanel(this SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size)
        => parent.CreateChild(name).AddComponent<Panel>().Place(anchor, offset, size);

    /// <summary>A rounded, coloured button with centred text; <paramref name="onClick"/> becomes its first listener.</summary>
    public static Button CreateButton(this SceneObject parent, string name, string text, Anchor anchor, Vector2 offset, Vector2 size,
        Action? onClick = null, Color? color = null, float fontSize = 30f)
    {
        var o = parent.CreateChild(name);
        var img = o.AddComponent<Image>().Place(anchor, offset, size);
        img.Shape = ImageShape.RoundedRectangle;
        img.Roundness = 0.35f;
        img.Color = color ?? ButtonColor;
        var b = o.AddComponent<Button>();
        b.TargetImage = img;
        if (text.Length > 0)
        {
            var l = o.CreateChild("Text").AddComponent<Label>().Fill(6);
            l.Text = text;
            l.FontSize = fontSize;
            l.Color = ButtonTextColor;
            l.ShrinkToFit = true;
        }
        if (onClick != null) b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A round button showing an icon (pause, home, restart ...).</summary>
    public static Button CreateIconButton(this SceneObject parent, string name, Icon icon, Anchor anchor, Vector2 offset, Vector2 size,
        Action? onClick = null, Color? color = null)
    {
        var b = parent.CreateButton(name, "", anchor, offset, size, onClick, color);
        b.TargetImage!.Shape = ImageShape.Circle;
        var glyph = b.Owner.CreateChild("Icon").AddComponent<Image>().Fill(size.X * 0.22f);
        glyph.Show(icon);
        glyph.Color = ButtonTextColor;
        return b;
    }

    public static Joystick CreateJoystick(this SceneObject parent, string name, Anchor anchor, Vector2 offset, Vector2 size)
        => parent.CreateChild(name).AddComponent<Joystick>().Place(anchor, offset, size);

    public static TouchButton CreateTouchButton(this SceneObject parent, string name, string buttonName, string text,
        Anchor anchor, Vector2 offset, Vector2 size, Icon? icon = null)
    {
        var t = parent.CreateChild(name).AddComponent<TouchButton>().Place(anchor, offset, size);
        t.ButtonName = buttonName;
        t.Text = text;
        t.Icon = icon;
        return t;
    }

    /// <summary>A look area filling the parent; create it before the other controls so they lie on top.</summary>
    public static LookArea CreateLookArea(this SceneObject parent, string name = "LookArea")
        => parent.CreateChild(name).AddComponent<LookArea>().Fill();
}
