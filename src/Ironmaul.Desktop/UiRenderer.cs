/*
 * Turns the laid-out UI elements into raylib calls once a frame, and keeps the broken and measured
 * lines of each text between frames. Draw asks the engine for the layout, passes images to
 * UiShapes and handles labels, focus frames, joysticks and touch buttons here. Text goes through
 * Block, which returns a cached TextBlock or breaks the text anew, and then through DrawBlock,
 * which places the lines in their box. Cached widths hold for one font, so Unload empties the
 * cache too. The wrapping and measuring buffers are shared between calls, so an instance must not
 * be used from two threads at once.
 */
using System.Numerics;
using System.Text;
using Ironmaul.Platform;
using static Raylib_cs.Raylib;
using Font = Raylib_cs.Font;
using PColor = Ironmaul.Platform.Color;
using RColor = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using TextureFilter = Raylib_cs.TextureFilter;

namespace Ironmaul.Desktop;

/// <summary>
/// Draws the engine's canvases over the 3D view with raylib's 2D calls: every active canvas by sort order,
/// each element in hierarchy order. Text uses a system TTF when one loads and raylib's own font otherwise.
/// Call <see cref="Load"/> once after the window opens, <see cref="Draw"/> inside each frame's drawing,
/// <see cref="Unload"/> before the window closes.
/// </summary>
public sealed unsafe class UiRenderer
{
    /// <summary>
    /// In order of preference: Load stops at the first one that gives a usable font.
    /// </summary>
    static readonly string[] FontCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansMono-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSansMono-Regular.ttf",
    };
    /// <summary>
    /// Pixel size the glyphs are rasterised at. Text is drawn by scaling them from here, so much
    /// larger text goes soft and smaller text leans on the mipmaps.
    /// </summary>
    const int AtlasSize = 64;
    /// <summary>
    /// Characters wanted beyond printable ASCII. One in neither set gets no glyph in a loaded
    /// font's atlas, so add it here before using it in a text.
    /// </summary>
    const string ExtraGlyphs = "éèàüöäßÉÖÜ×·←→↑↓✓★♥…";

    /// <summary>Cached lines of one piece of text at one size and width.</summary>
    sealed class TextBlock
    {
        /// <summary>
        /// From here to Shrink: the inputs the lines were built from, compared by Block to decide
        /// whether they still hold.
        /// </summary>
        public string? Source;
        public int Version = -1;
        public float FontPx, WidthPx, HeightPx;
        public bool Wrap, Shrink;
        /// <summary>
        /// Results of the last build: the size after shrinking, the step from line to line, and the
        /// height of the whole block.
        /// </summary>
        public float DrawPx, LineHeight, BlockHeight;
        public readonly List<(byte[] Utf8, int Length, float Width)> Lines = new();
        // Each line's zero-terminated bytes for raylib, kept when the text changes: a counter ticking
        // over writes into the arrays it already has.
        public readonly List<byte[]> Buffers = new();
        /// <summary>
        /// Frame in which Block last handed this out; DropStale measures its age from it.
        /// </summary>
        public int SeenFrame;
    }

    /// <summary>
    /// Keyed by the element object itself, by reference, so two labels with equal contents keep
    /// separate blocks.
    /// </summary>
    readonly Dictionary<object, TextBlock> texts = new(ReferenceEqualityComparer.Instance);
    readonly List<object> stale = new();
    // Blocks of texts no longer shown, taken again by the next new text: a hint coming back costs nothing.
    readonly Stack<TextBlock> spare = new(MaxSpare);
    const int MaxSpare = 64;
    /// <summary>
    /// Holds the line being wrapped, and grows as needed. Its contents last until the next line is
    /// started.
    /// </summary>
    char[] wrapped = new char[128];
    byte[] scratch = new byte[256];
    Font font;
    /// <summary>
    /// ownFont is true when the font came from a file: it decides whether Unload frees it and which
    /// letter spacing is used.
    /// </summary>
    bool loaded, ownFont;
    int frame;

    /// <summary>Where the font came from: a file path, or "default" for raylib's own.</summary>
    public string FontSource { get; private set; } = "default";

    public void Load(Log log)
    {
        // 32 to 126 is printable ASCII. Distinct keeps a character listed twice from taking two
        // places in the atlas.
        var codepoints = Enumerable.Range(32, 95).Concat(ExtraGlyphs.EnumerateRunes().Select(r => r.Value)).Distinct().ToArray();
        uint defaultTexture = GetFontDefault().Texture.Id;
        foreach (var path in FontCandidates)
        {
            try
            {
                if (!File.Exists(path)) continue;
                var bytes = File.ReadAllBytes(path);
                // The file type must carry its dot, or raylib silently hands back its default font.
                var f = LoadFontFromMemory(".ttf", bytes, AtlasSize, codepoints, codepoints.Length);
                // raylib can answer a failed load with its default font, which is valid in itself,
                // so the texture id is compared as well. Accepting it here would set ownFont and
                // make Unload free a font that belongs to raylib.
                if (!IsFontValid(f) || f.Texture.Id == defaultTexture) continue;
                // Trilinear filtering blends between mipmap levels, so the levels must exist
                // before the filter is set.
                GenTextureMipmaps(ref f.Texture);
                SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                font = f;
                ownFont = true;
                FontSource = path;
                break;
            }
            catch (Exception e) { log.Warning($"ui font {path} could not be loaded: {e.Message}"); }
        }
        if (!ownFont)
        {
            font = GetFontDefault();
            log.Info("ui: no system font found, using raylib's built-in font");
        }
        else log.Info($"ui font: {FontSource}");
        loaded = true;
    }

    public void Unload()
    {
        // The built-in font belongs to raylib and is left alone.
        if (ownFont) UnloadFont(font);
        ownFont = false;
        loaded = false;
        // The cached widths were measured with the font just released; another font would place
        // these lines wrongly.
        texts.Clear();
    }

    public void Draw(Engine engine, int screenWidth, int screenHeight)
    {
        if (!loaded) { font = GetFontDefault(); loaded = true; }
        frame++;
        // Items come back in drawing order, so a later one covers an earlier one.
        var items = engine.UI.Layout(new Vector2(screenWidth, screenHeight));
        float textScale = engine.UI.TextScale;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.Element)
            {
                case Image img: UiShapes.DrawImage(img, it.Rect); break;
                case Label label: DrawLabel(label, it.Rect, it.Scale, textScale); break;
                // For the button itself just the focus frame is drawn here.
                case Button b: if (b.IsFocused) DrawFocus(it.Rect, it.Scale); break;
                case Joystick j: DrawJoystick(j, it.Rect); break;
                case TouchButton t: DrawTouchButton(t, it.Rect, it.Scale); break;
            }
        }
        // 120 is also the longest gap between two sweeps, so the whole cache is not walked each
        // frame.
        if (frame % 120 == 0) DropStale();
    }

    // ---- widgets ----
    static void DrawFocus(UIRect r, float scale)
    {
        // The frame sits outside the button by its own thickness. At scale 1 that is 3 pixels, so
        // a 100 by 40 button gets a 106 by 46 frame; at small scales it stays at least 2 pixels
        // thick.
        float w = Math.Max(2f, 3f * scale);
        var rect = new Rectangle(r.X - w, r.Y - w, r.Width + 2 * w, r.Height + 2 * w);
        DrawRectangleRoundedLinesEx(rect, 0.35f, 8, w, new RColor(255, 255, 255, 230));
    }

    static void DrawJoystick(Joystick j, UIRect r)
    {
        var c = r.Center;
        float radius = Math.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0) return;
        UiShapes.Circle(c, radius, UiShapes.ToRaylib(j.BaseColor));
        DrawRing(c, radius * 0.94f, radius, 0, 360, UiShapes.Segments(radius, 360f), UiShapes.ToRaylib(j.RingColor));
        float knob = radius * Math.Clamp(j.KnobSize, 0.1f, 1f);
        // The travel shrinks as the knob grows. With a radius of 100 and a KnobSize of 0.5 the
        // knob's radius is 50, and an offset of length 1 moves it 75 pixels, so it overhangs the
        // base by 25.
        var at = c + j.KnobOffset * radius * (1 - Math.Clamp(j.KnobSize, 0.1f, 1f) * 0.5f);
        UiShapes.Circle(at, knob, UiShapes.ToRaylib(j.KnobColor));
    }

    void DrawTouchButton(TouchButton t, UIRect r, float scale)
    {
        var color = t.IsPressed ? t.PressedColor : t.Color;
        // r itself is replaced, so shape, icon and text all shrink together while pressed. The
        // text's box changes with it, which makes Block lay the text out again on press and
        // release.
        if (t.IsPressed) r = r.Inset(Math.Min(r.Width, r.Height) * 0.03f);
        UiShapes.DrawShape(t.Shape, r, color, 0.3f, 0.2f, 0f);
        if (t.Icon is Icon icon)
        {
            // With text the icon is smaller and moves up to leave room below: on a 100 pixel
            // button it is 36 pixels and sits 12.6 above the centre. Alone it is 50 pixels and
            // centred.
            float s = Math.Min(r.Width, r.Height) * (t.Text.Length > 0 ? 0.36f : 0.5f);
            var c = r.Center - new Vector2(0, t.Text.Length > 0 ? s * 0.35f : 0);
            UiShapes.DrawIcon(icon, c, s, t.ForegroundColor, 0f);
        }
        if (t.Text.Length > 0)
        {
            // There is no version to pass for a button's text, so -1 is constant and a change is
            // noticed by the string reference alone.
            var block = Block(t, t.Text, -1, t.FontSize * scale, r.Width, r.Height, wrap: false, shrink: true);
            var va = t.Icon != null ? TextVerticalAlign.Bottom : TextVerticalAlign.Middle;
            var area = t.Icon != null ? r.Inset(Math.Min(r.Width, r.Height) * 0.12f) : r;
            DrawBlock(block, area, TextAlign.Center, va, UiShapes.ToRaylib(t.ForegroundColor), null, 0, null, Vector2.Zero);
        }
    }

    void DrawLabel(Label l, UIRect r, float scale, float textScale)
    {
        // Returning before Block leaves SeenFrame untouched, so the lines of a label that stays
        // empty or transparent age out of the cache.
        if (l.Text.Length == 0 || l.Color.A <= 0) return;
        // Larger text takes the room its box has and no more: it shrinks back, at most to its usual size.
        float px = l.FontSize * scale;
        // For example, 20 pixel text at a text scale of 1.5 is tried at 30 and may shrink back to
        // 20, or to 10 if the label asked to shrink anyway.
        var block = textScale > 1f
            ? Block(l, l.Text, l.Version, px * textScale, r.Width, r.Height, l.Wrap, shrink: true, floor: l.ShrinkToFit ? px * 0.5f : px)
            : Block(l, l.Text, l.Version, px, r.Width, r.Height, l.Wrap, l.ShrinkToFit);
        DrawBlock(block, r, l.Align, l.VerticalAlign, UiShapes.ToRaylib(l.Color),
            l.OutlineColor is PColor oc ? UiShapes.ToRaylib(oc) : null, l.OutlineWidth * scale,
            l.ShadowColor is PColor sc ? UiShapes.ToRaylib(sc) : null, l.ShadowOffset * scale);
    }

    // ---- text ----
    float Spacing(float px) => ownFont ? px / 40f : px / 10f;

    /// <summary>The width of a piece of text at a size, measured from its bytes without a copy.</summary>
    float Measure(ReadOnlySpan<char> s, float px)
    {
        if (s.Length == 0) return 0f;
        int need = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        // Sized for the worst case plus the closing zero: 100 characters may need 303 bytes and
        // the zero, so a buffer of 256 becomes 512. Doubling keeps slowly growing texts from
        // reallocating each time.
        if (scratch.Length < need) scratch = new byte[Math.Max(need, scratch.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, scratch);
        scratch[n] = 0;
        return MeasureBytes(scratch, px);
    }

    float MeasureBytes(byte[] zeroTerminated, float px)
    {
        // raylib reads up to the zero byte, so the array must hold one; it is pinned for the
        // length of the call. The spacing must match the one DrawBlock uses, or alignment and
        // wrapping drift from what is drawn.
        fixed (byte* p = zeroTerminated) return MeasureTextEx(font, (sbyte*)p, px, Spacing(px)).X;
    }

    /// <summary>The cached lines of a text, rebuilt only when the text, its size or its box changes.</summary>
    /// <param name="floor">The least a shrinking text may come down to (half its size unless given).</param>
    TextBlock Block(object owner, string text, int version, float px, float width, float height, bool wrap, bool shrink, float floor = -1f)
    {
        if (floor < 0f) floor = px * 0.5f;
        if (!texts.TryGetValue(owner, out var b)) texts[owner] = b = spare.Count > 0 ? spare.Pop() : new TextBlock();
        b.SeenFrame = frame;
        // The box matters just to texts that wrap or shrink; any other keeps its lines when its
        // box is resized. The text is compared by reference, so an equal but newly built string is
        // broken again.
        bool same = b.Version == version && ReferenceEquals(b.Source, text) && b.FontPx == px && b.Wrap == wrap && b.Shrink == shrink
            && (!wrap && !shrink || (b.WidthPx == width && b.HeightPx == height));
        if (same) return b;
        b.Source = text; b.Version = version; b.FontPx = px; b.WidthPx = width; b.HeightPx = height; b.Wrap = wrap; b.Shrink = shrink;

        float size = Math.Max(1f, px);
        BreakLines(b, text, size, wrap ? width : float.PositiveInfinity);
        if (shrink)
        {
            // Shrink to fit, but never below half size: a tiny unreadable label is worse than a clipped one.
            for (int pass = 0; pass < 4 && !Fits(b, size, width, height) && size > floor; pass++)
            {
                // The ratio is an estimate, since a smaller size also changes where lines break,
                // hence several passes. Each takes off at least 8 percent unless the floor stops
                // it: 40 pixel text 300 wide in a 200 box goes to about 26.7, with 20 as the usual
                // floor.
                size = Math.Max(floor, size * Math.Min(0.92f, FitRatio(b, size, width, height)));
                BreakLines(b, text, size, wrap ? width : float.PositiveInfinity);
            }
        }
        b.DrawPx = size;
        b.LineHeight = size * 1.12f;
        // The last line counts without its gap: three lines at 20 pixels take 2 × 22.4 + 20 =
        // 64.8. Fits and FitRatio repeat this sum and the 1.12, so change all of them together.
        b.BlockHeight = b.LineHeight * (b.Lines.Count - 1) + size;
        return b;
    }

    static bool Fits(TextBlock b, float size, float width, float height)
    {
        float widest = 0;
        foreach (var l in b.Lines) widest = Math.Max(widest, l.Width);
        float h = size * 1.12f * (b.Lines.Count - 1) + size;
        // Half a pixel of slack keeps rounding in the measured widths from causing another shrink.
        return widest <= width + 0.5f && h <= height + 0.5f;
    }

    static float FitRatio(TextBlock b, float size, float width, float height)
    {
        float widest = 0;
        foreach (var l in b.Lines) widest = Math.Max(widest, l.Width);
        float h = size * 1.12f * (b.Lines.Count - 1) + size;
        float rw = widest > 0 ? width / widest : 1f, rh = h > 0 ? height / h : 1f;
        return Math.Clamp(Math.Min(rw, rh), 0.1f, 1f);
    }

    void BreakLines(TextBlock b, string text, float px, float maxWidth)
    {
        b.Lines.Clear();
        // An empty paragraph still becomes a line, so blank lines keep their height.
        foreach (var range in text.AsSpan().Split('\n'))
        {
            var paragraph = text.AsSpan(range);
            if (float.IsPositiveInfinity(maxWidth) || Measure(paragraph, px) <= maxWidth) { AddLine(b, paragraph, px); continue; }
            int length = 0;
            foreach (var wordRange in paragraph.Split(' '))
            {
                var word = paragraph[wordRange];
                // The first word of a line is taken unmeasured, so a word wider than the box gets
                // a line to itself and sticks out instead of looping. Empty words from leading
                // spaces add nothing here, so a wrapped line does not start with a space.
                if (length == 0) { Append(ref length, word); continue; }
                // Remembers the line's end before the space and the new word. If "one two" fits
                // and "one two three" does not, the first 7 characters become a line and "three"
                // starts the next.
                int keep = length;
                Append(ref length, " ");
                Append(ref length, word);
                if (Measure(wrapped.AsSpan(0, length), px) > maxWidth)
                {
                    AddLine(b, wrapped.AsSpan(0, keep), px);
                    length = 0;
                    Append(ref length, word);
                }
            }
            AddLine(b, wrapped.AsSpan(0, length), px);
        }
    }

    /// <summary>Adds to the line being wrapped.</summary>
    void Append(ref int length, ReadOnlySpan<char> part)
    {
        if (wrapped.Length < length + part.Length) Array.Resize(ref wrapped, Math.Max(length + part.Length, wrapped.Length * 2));
        part.CopyTo(wrapped.AsSpan(length));
        length += part.Length;
    }

    void AddLine(TextBlock b, ReadOnlySpan<char> line, float px)
    {
        int i = b.Lines.Count, need = Encoding.UTF8.GetByteCount(line) + 1;   // zero-terminated for raylib
        // Buffers are matched to lines by index and outlive Lines.Clear, so rebuilding a text
        // overwrites the bytes of its former lines.
        if (i == b.Buffers.Count) b.Buffers.Add(Array.Empty<byte>());
        var bytes = b.Buffers[i];
        // At least 16 bytes, so a short counter can gain digits without a new array.
        if (bytes.Length < need) b.Buffers[i] = bytes = new byte[Math.Max(need, 16)];
        int n = Encoding.UTF8.GetBytes(line, bytes);
        bytes[n] = 0;
        b.Lines.Add((bytes, n, n == 0 ? 0f : MeasureBytes(bytes, px)));
    }

    void DrawBlock(TextBlock b, UIRect r, TextAlign align, TextVerticalAlign valign, RColor color,
        RColor? outline, float outlineWidth, RColor? shadow, Vector2 shadowOffset)
    {
        float y = valign switch
        {
            TextVerticalAlign.Top => r.Y,
            TextVerticalAlign.Bottom => r.YMax - b.BlockHeight,
            _ => r.Y + (r.Height - b.BlockHeight) * 0.5f,
        };
        float px = b.DrawPx, spacing = Spacing(px);
        for (int i = 0; i < b.Lines.Count; i++, y += b.LineHeight)
        {
            var (utf8, length, width) = b.Lines[i];
            // Nothing to draw, but the loop header still moves y down by one line.
            if (length == 0) continue;
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.XMax - width,
                _ => r.X + (r.Width - width) * 0.5f,
            };
            // Whole pixels, so centred text does not land between them and blur.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            fixed (byte* p = utf8)
            {
                var s = (sbyte*)p;
                // Painted back to front: shadow, then outline, then the text itself.
                if (shadow is RColor sc) DrawTextEx(font, s, pos + shadowOffset, px, spacing, sc);
                if (outline is RColor oc && outlineWidth > 0)
                {
                    float w = Math.Max(1f, outlineWidth);
                    // The outline is eight copies of the text, one every 45 degrees at distance w.
                    // An outlined line with a shadow therefore costs ten text draws.
                    for (int k = 0; k < 8; k++)
                    {
                        float a = k * MathF.PI / 4;
                        DrawTextEx(font, s, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, px, spacing, oc);
                    }
                }
                DrawTextEx(font, s, pos, px, spacing, color);
            }
        }
    }

    void DropStale()
    {
        stale.Clear();
        // With sweeps 120 frames apart, a text goes between 61 and 180 frames after it was last
        // drawn. Keys are collected first and removed in a second loop.
        foreach (var kv in texts) if (frame - kv.Value.SeenFrame > 60) stale.Add(kv.Key);
        foreach (var k in stale)
        {
            if (texts.Remove(k, out var b) && spare.Count < MaxSpare)
            {
                // Clearing the source forces a rebuild for the next owner. The version alone would
                // not, as touch buttons pass -1 too. The line buffers stay for reuse.
                b.Source = null;
                b.Version = -1;
                spare.Push(b);
            }
        }
    }
}
