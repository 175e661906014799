/*
 * Draws images, text, carets and clips in window pixels from canvas geometry whose origin is the
 * centre, with y up. Begin comes first in a frame: it stores the scale and canvas size that
 * ToScreen uses and loads the font DrawText needs. DrawImage picks a path by image type, and these
 * paths end in Quad or Triangle, which feed rlgl directly. Textures and the font are kept between
 * frames, while clips live on a stack that End empties.
 */
using System.Numerics;
using PinRally.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace PinRally.Engine.UI;

/// <summary>
/// Draws the interface with raylib: sprites as textured quads through any turn, scale or mirror of their
/// rectangle (nine-sliced and filled forms included), text with the TrueType font, clipping by scissor.
/// </summary>
internal sealed unsafe class RaylibUIRenderer : IUIRenderer
{
    private const int FontBaseSize = 64;
    /// <summary>
    /// Keyed by the sprite object itself. An entry stays once made, so pixels changed after a
    /// sprite's first draw do not reach the screen.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> _textures = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private Font _font;
    /// <summary>
    /// _fontIsDefault marks raylib's built-in font, which LoadFont must not unload and Begin does
    /// not reload for new letters.
    /// </summary>
    private bool _fontLoaded, _fontIsDefault;
    private int _fontVersion = -1;
    private string? _fontPath;
    private float _scale = 1f;
    private float _sinceReload;
    private Vector2 _canvas;

    public void Begin(float scale, Vector2 canvasSize)
    {
        _scale = scale;
        _canvas = canvasSize;
        // New letters reload the font, at most twice a second (a screen full of new text costs one reload).
        _sinceReload += Core.Time.unscaledDeltaTime;
        // The first call loads at once, whatever the timer says. Once the built-in font is in use
        // the version is no longer compared, so a file that failed is not tried again.
        if (!_fontLoaded || (!_fontIsDefault && _fontVersion != UIFont.CodepointVersion && _sinceReload >= 0.5f)) { LoadFont(); _sinceReload = 0f; }
    }

    /// <summary>
    /// Closes clips the caller left open; a scissor box still on would cut whatever is drawn next.
    /// </summary>
    public void End()
    {
        while (_clips.Count > 0) PopClip();
    }

    private void LoadFont()
    {
        _fontPath ??= UIFont.FindFontFile();
        if (_fontLoaded && !_fontIsDefault) Raylib.UnloadFont(_font);
        _fontVersion = UIFont.CodepointVersion;
        if (_fontPath != null)
        {
            int[] cps = UIFont.Codepoints.OrderBy(c => c).ToArray();
            _font = Raylib.LoadFontEx(_fontPath, FontBaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(_font) && _font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _fontLoaded = true; _fontIsDefault = false;
                // Measures with the spacing DrawText draws with: 0 here, a tenth of the size for
                // the built-in font below. Change one without the other and measured widths no
                // longer fit the drawn letters.
                UIFont.FontMeasure = (s, size) => Raylib.MeasureTextEx(_font, s, size, 0f).X;
                UIFont.FontDraw = (s, x, y, size, c) => Raylib.DrawTextEx(_font, s, new Vector2(x, y), size, 0f,
                    new Color((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255), (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255)));
                return;
            }
            Log.Warning($"UI font '{_fontPath}' could not be loaded; using the built-in font");
        }
        _font = Raylib.GetFontDefault();
        _fontLoaded = true; _fontIsDefault = true;
        UIFont.FontDraw = null;
        UIFont.FontMeasure = (s, size) => Raylib.MeasureTextEx(_font, s, size, size / 10f).X;
    }

    /// <summary>
    /// Applies the matrix to reach canvas units, moves the origin from the centre to the top-left
    /// corner, flips y and scales to pixels. On a 1920 by 1080 canvas at scale 0.5, canvas point
    /// (100, 40) lands at ((100 + 960) * 0.5, (540 - 40) * 0.5) = (530, 250).
    /// </summary>
    private Vector2 ToScreen(Vector2 local, Matrix3x2 m)
    {
        Vector2 c = Vector2.Transform(local, m);
        return new Vector2((c.X + _canvas.X / 2f) * _scale, (_canvas.Y / 2f - c.Y) * _scale);
    }

    private const int MipmapSize = 256;

    private Texture2D TextureOf(Sprite s)
    {
        if (_textures.TryGetValue(s, out var t)) return t;
        // Pins the array so the garbage collector cannot move it while raylib reads it for the
        // upload.
        fixed (byte* p = s.Pixels)
        {
            var img = new Raylib_cs.Image { Data = p, Width = s.width, Height = s.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        // A large picture is often drawn well below its size (a disc as a small dot): its smaller copies keep the
        // edge smooth instead of shimmering.
        if (s.width >= MipmapSize && s.height >= MipmapSize)
        {
            // Writes the new mipmap count into the struct, so it has to run before the filter is
            // set and before the struct is copied into the dictionary.
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        }
        else Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        _textures[s] = t;
        return t;
    }

    /// <summary>
    /// Clamps before the cast because a tint above 1 would not fit in a byte. The fraction is
    /// dropped, so 0.5 gives 127.
    /// </summary>
    private static RlColor ToColor(Vector4 c) => new(
        (byte)Math.Clamp(c.X * 255f, 0f, 255f), (byte)Math.Clamp(c.Y * 255f, 0f, 255f),
        (byte)Math.Clamp(c.Z * 255f, 0f, 255f), (byte)Math.Clamp(c.W * 255f, 0f, 255f));

    /// <summary>One textured quad: corners in local units (bl, tl, tr, br) with their texture coordinates.</summary>
    private void Quad(uint tex, Matrix3x2 m, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, RlColor col)
    {
        Vector2 sTl = ToScreen(tl, m), sBl = ToScreen(bl, m), sBr = ToScreen(br, m), sTr = ToScreen(tr, m);
        Span<Vector2> v = stackalloc Vector2[] { sTl, sBl, sBr, sTr };
        Span<Vector2> uv = stackalloc Vector2[] { uvTl, uvBl, uvBr, uvTr };
        float area = 0f;
        // Twice the signed area on screen, y down. An unmirrored unit square in the order tl, bl,
        // br, tr gives -2 and is sent as it stands; a mirrored one gives +2 and is sent backwards.
        // The winding then stays the same, so back-face culling does not drop mirrored images.
        // Each corner keeps its own texture coordinate, so the picture still looks mirrored.
        for (int i = 0; i < 4; i++) { var a = v[i]; var b = v[(i + 1) % 4]; area += a.X * b.Y - b.X * a.Y; }
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        if (area <= 0f)
            for (int i = 0; i < 4; i++) { Rlgl.TexCoord2f(uv[i].X, uv[i].Y); Rlgl.Vertex2f(v[i].X, v[i].Y); }
        else
            for (int i = 3; i >= 0; i--) { Rlgl.TexCoord2f(uv[i].X, uv[i].Y); Rlgl.Vertex2f(v[i].X, v[i].Y); }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Triangle(uint tex, Matrix3x2 m, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, RlColor col)
    {
        Span<Vector2> v = stackalloc Vector2[] { ToScreen(a, m), ToScreen(b, m), ToScreen(c, m) };
        Span<Vector2> uv = stackalloc Vector2[] { ua, ub, uc };
        float area = 0f;
        for (int i = 0; i < 3; i++) { var p = v[i]; var q = v[(i + 1) % 3]; area += p.X * q.Y - q.X * p.Y; }
        // Drawn as a quad with its last corner repeated: switching the batch to triangle mode drops the texture
        // it was given, which painted a radial fill (the turn timer) as a solid wedge of the tint.
        Rlgl.SetTexture(tex);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // The corners go out as 0, 1, 2, 2 or backwards as 2, 2, 1, 0, so one half of the quad has
        // no area and the other half is the triangle. The sign of the area picks the direction as
        // in Quad.
        if (area <= 0f) for (int i = 0; i < 4; i++) { int k = Math.Min(i, 2); Rlgl.TexCoord2f(uv[k].X, uv[k].Y); Rlgl.Vertex2f(v[k].X, v[k].Y); }
        else for (int i = 3; i >= 0; i--) { int k = Math.Min(i, 2); Rlgl.TexCoord2f(uv[k].X, uv[k].Y); Rlgl.Vertex2f(v[k].X, v[k].Y); }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A rectangle of the texture: local rect and uv rect (u right, v down).</summary>
    private void RectQuad(uint tex, Matrix3x2 m, Rect r, float u0, float v0, float u1, float v1, RlColor col) =>
        Quad(tex, m, new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin),
            new Vector2(u0, v1), new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), col);

    public void DrawImage(Image image, Rect rect, Matrix3x2 m, Vector4 color)
    {
        var col = ToColor(color);
        var sprite = image.sprite;
        // Without a sprite, rlgl's white default texture leaves a rectangle of the plain tint.
        uint tex = sprite == null ? Rlgl.GetTextureIdDefault() : TextureOf(sprite).Id;
        switch (image.type)
        {
            case ImageType.Sliced when sprite != null && sprite.border != Vector4.Zero:
                DrawSliced(tex, sprite, rect, m, col);
                break;
            case ImageType.Filled:
                DrawFilled(tex, image, rect, m, col);
                break;
            default:
                RectQuad(tex, m, rect, 0f, 0f, 1f, 1f, col);
                break;
        }
    }

    private void DrawSliced(uint tex, Sprite s, Rect r, Matrix3x2 m, RlColor col)
    {
        // Border in sprite pixels: left, bottom, right, top; drawn at one canvas unit per pixel, shrunk to fit.
        float l = s.border.X, b = s.border.Y, rr = s.border.Z, t = s.border.W;
        // Each axis shrinks on its own when its two borders do not fit. With 20 left and 20 right
        // in a width of 30, fx is 0.75, both sides take 15 and the middle column vanishes. The
        // 1e-3 floor avoids dividing by zero when an axis has no border.
        float fx = MathF.Min(1f, r.width / MathF.Max(l + rr, 1e-3f)), fy = MathF.Min(1f, r.height / MathF.Max(b + t, 1e-3f));
        float dl = l * fx, dr = rr * fx, db = b * fy, dt = t * fy;
        float[] xs = { r.xMin, r.xMin + dl, r.xMax - dr, r.xMax };
        float[] ys = { r.yMax, r.yMax - dt, r.yMin + db, r.yMin }; // top to bottom
        // The texture is cut at the full border, not the shrunk one, so a squeezed corner is
        // scaled down rather than cropped.
        float[] us = { 0f, l / s.width, 1f - rr / s.width, 1f };
        float[] vs = { 0f, t / s.height, 1f - b / s.height, 1f };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0.01f || ys[iy] - ys[iy + 1] <= 0.01f) continue;
                RectQuad(tex, m, Rect.MinMax(new Vector2(xs[ix], ys[iy + 1]), new Vector2(xs[ix + 1], ys[iy])), us[ix], vs[iy], us[ix + 1], vs[iy + 1], col);
            }
    }

    private void DrawFilled(uint tex, Image img, Rect r, Matrix3x2 m, RlColor col)
    {
        float f = img.fillAmount;
        if (f <= 0f) return;
        switch (img.fillMethod)
        {
            // Quad and texture range are cut by the same share, so the picture is revealed, not
            // squeezed: 0.25 from the left draws the left quarter with u from 0 to 0.25.
            case FillMethod.Horizontal:
                if (img.fillOrigin == 1) RectQuad(tex, m, new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height), 1f - f, 0f, 1f, 1f, col);
                else RectQuad(tex, m, new Rect(r.x, r.y, r.width * f, r.height), 0f, 0f, f, 1f, col);
                return;
            case FillMethod.Vertical:
                if (img.fillOrigin == 1) RectQuad(tex, m, new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f), 0f, 0f, 1f, f, col);
                else RectQuad(tex, m, new Rect(r.x, r.y, r.width, r.height * f), 0f, 1f - f, 1f, 1f, col);
                return;
        }
        if (f >= 0.999f) { RectQuad(tex, m, r, 0f, 0f, 1f, 1f, col); return; }
        // Radial: a fan from the centre, starting at the origin side, sweeping by the fill.
        float total = img.fillMethod switch { FillMethod.Radial90 => 90f, FillMethod.Radial180 => 180f, _ => 360f };
        // Angles are degrees in the rectangle's own frame, y up: 0 right, 90 top. A clockwise
        // sweep is therefore negative. Radial360 from origin 2, clockwise at 0.25, starts at 90,
        // sweeps -90 and ends at 0, covering the top right quarter.
        float startDeg = img.fillMethod == FillMethod.Radial360
            ? img.fillOrigin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f }
            : img.fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
        float sweep = total * f * (img.fillClockwise ? -1f : 1f);
        Vector2 c = r.center;
        Vector2 Local(float deg)
        {
            // The point where the ray from the centre leaves the rectangle.
            float a = deg * MathF.PI / 180f;
            Vector2 d = new(MathF.Cos(a), MathF.Sin(a));
            // The edge reached first ends the ray. In a 200 by 100 rectangle at 45 degrees, tx is
            // about 141 and ty about 71, so it leaves through the top. A ray parallel to an edge
            // pair gets MaxValue, which lets the other axis decide.
            float tx = MathF.Abs(d.X) < 1e-5f ? float.MaxValue : (r.width / 2f) / MathF.Abs(d.X);
            float ty = MathF.Abs(d.Y) < 1e-5f ? float.MaxValue : (r.height / 2f) / MathF.Abs(d.Y);
            return c + d * MathF.Min(tx, ty);
        }
        Vector2 Uv(Vector2 p) => new((p.X - r.xMin) / MathF.Max(r.width, 1e-3f), 1f - (p.Y - r.yMin) / MathF.Max(r.height, 1e-3f));
        // About one triangle per 6 degrees, and at least two; a sweep of -90 makes 15.
        int steps = Math.Max(2, (int)(MathF.Abs(sweep) / 6f));
        Vector2 prev = Local(startDeg);
        for (int i = 1; i <= steps; i++)
        {
            Vector2 next = Local(startDeg + sweep * i / steps);
            Triangle(tex, m, c, prev, next, Uv(c), Uv(prev), Uv(next), col);
            prev = next;
        }
    }

    public void DrawText(Text text, TextLayout layout, Matrix3x2 m, float alpha)
    {
        // A negative determinant means the matrix mirrors. The text call can turn letters but not
        // mirror them, so a mirrored piece starts from its other end and runs along the reversed
        // axis. With M11 = -1 and M22 = 1 the axis becomes (1, 0), the turn is 0 and the word
        // still reads left to right.
        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        Vector2 axis = new(m.M11, -m.M12);
        if (mirrored) axis = -axis;
        // Letter size follows the transformed y axis alone; a stretch along x does not widen the
        // letters.
        float scaleLen = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float rot = MathF.Atan2(axis.Y, axis.X) * 180f / MathF.PI;
        float px = layout.FontSize * scaleLen * _scale;
        if (px < 1f) return;
        float spacing = _fontIsDefault ? px / 10f : 0f;
        Vector4 outline = text.outlineColor;
        foreach (var line in layout.Lines)
        {
            foreach (var piece in line.Pieces)
            {
                if (piece.Text == " ") continue;
                // Glyph boxes are 1.2 sizes tall: the text sits 0.1 of a size below the line top.
                float top = line.Top - layout.FontSize * 0.1f;
                Vector2 pos = ToScreen(new Vector2(mirrored ? piece.X + piece.Width : piece.X, top), m);
                Vector4 c = piece.Color; c.W *= alpha;
                if (outline.W > 0f)
                {
                    var oc = outline; oc.W *= c.W;
                    // Four shifted copies are drawn first and the letters then cover their middle.
                    // At 32 pixels the shift is 2; small text keeps a shift of 1.
                    float o = MathF.Max(1f, px / 16f);
                    foreach (var (dx, dy) in new[] { (-o, 0f), (o, 0f), (0f, -o), (0f, o) })
                        Raylib.DrawTextPro(_font, piece.Text, pos + new Vector2(dx, dy), Vector2.Zero, rot, px, spacing, ToColor(oc));
                }
                Raylib.DrawTextPro(_font, piece.Text, pos, Vector2.Zero, rot, px, spacing, ToColor(c));
            }
        }
    }

    public void DrawCaret(Vector2 top, Vector2 bottom, Vector4 color, Matrix3x2 m) =>
        Raylib.DrawLineEx(ToScreen(top, m), ToScreen(bottom, m), MathF.Max(2f, 2f * _scale), ToColor(color));

    public void PushClip(Rect canvasRect)
    {
        // With y up on the canvas, the window's top-left corner comes from xMin and yMax. The
        // rectangle is already in canvas units, so no matrix is applied.
        Vector2 a = new((canvasRect.xMin + _canvas.X / 2f) * _scale, (_canvas.Y / 2f - canvasRect.yMax) * _scale);
        var box = ((int)MathF.Floor(a.X), (int)MathF.Floor(a.Y), (int)MathF.Ceiling(canvasRect.width * _scale), (int)MathF.Ceiling(canvasRect.height * _scale));
        _clips.Push(box);
        Raylib.BeginScissorMode(box.Item1, box.Item2, Math.Max(0, box.Item3), Math.Max(0, box.Item4));
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        Raylib.EndScissorMode();
        // Raylib holds one scissor box at a time, so ending the inner clip turns clipping off
        // entirely; the outer box has to be set again.
        if (_clips.Count > 0) { var c = _clips.Peek(); Raylib.BeginScissorMode(c.X, c.Y, Math.Max(0, c.W), Math.Max(0, c.H)); }
    }
}
