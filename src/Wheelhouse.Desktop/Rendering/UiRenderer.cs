using System.Numerics;
using Raylib_cs;
using Wheelhouse.Engine;
using ERect = Wheelhouse.Engine.Rect;
using RColor = Raylib_cs.Color;

namespace Wheelhouse.Desktop.Rendering;

/// <summary>
/// Draws the frame's UI draw list over the 3D view: plain and textured rectangles (turned,
/// and pie-filled for radial images), texts with alignment and wrapping in the real font,
/// and clip rectangles as scissor boxes (round ones also through <see cref="RoundClipShader"/>). Texture rows are flipped on the way, as our row 0
/// is the bottom. The list is refilled each frame, so nothing is allocated.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiDrawList list = new();
    private readonly RaylibRenderBackend render;
    private readonly FontLibrary font;
    private readonly Vector2[] pie = new Vector2[8];
    private readonly RoundClipShader roundClip = new();

    public UiRenderer(RaylibRenderBackend render, FontLibrary font)
    {
        this.render = render;
        this.font = font;
    }

    public int LastCommandCount { get; private set; }

    // GL draws the frame's UI costs, as raylib's batch makes them: one per run of one texture,
    // and a new run after every flush (clip and shader changes).
    private int draws;
    private uint drawnTexture;

    private void Use(uint texture)
    {
        if (texture == drawnTexture) return;
        drawnTexture = texture;
        draws++;
    }

    private void Flushed() => drawnTexture = uint.MaxValue;

    public void Draw(EngineContext context)
    {
        list.Collect(context);
        LastCommandCount = list.Count;
        draws = 0;
        Flushed();
        if (list.Count == 0) { render.OverlayDrawCalls = 0; return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        bool clipping = false, round = false;
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    DrawRect(in c);
                    break;
                case UiDrawKind.Text:
                    DrawText(in c);
                    break;
                case UiDrawKind.Clip:
                    Flushed();
                    if (clipping) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)MathF.Floor(c.Rect.X), (int)MathF.Floor(c.Rect.Y), (int)MathF.Ceiling(c.Rect.Width), (int)MathF.Ceiling(c.Rect.Height));
                    clipping = true;
                    round = SetRound(in c, round);
                    break;
                case UiDrawKind.EndClip:
                    Flushed();
                    if (clipping) Raylib.EndScissorMode();
                    clipping = false;
                    if (round) Raylib.EndShaderMode();
                    round = false;
                    break;
            }
        }
        if (clipping) Raylib.EndScissorMode();
        if (round) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        render.OverlayDrawCalls = draws;
    }

    /// <summary>Starts, moves or ends the round clip for a clip command; true while one is on.</summary>
    private bool SetRound(in UiDrawCommand c, bool wasRound)
    {
        if (!c.RoundClip || !roundClip.IsValid)
        {
            if (wasRound) Raylib.EndShaderMode();
            return false;
        }
        if (!wasRound) Raylib.BeginShaderMode(roundClip.Shader);
        roundClip.Set(c.Ellipse.X, c.Ellipse.Y, c.Ellipse.Width, c.Ellipse.Height, Raylib.GetRenderHeight());
        return true;
    }

    public void Dispose() => roundClip.Dispose();

    private void DrawRect(in UiDrawCommand c)
    {
        var tint = RaylibRenderBackend.ToRaylib(c.Color);
        var dest = new Rectangle(c.Rect.X + c.Origin.X, c.Rect.Y + c.Origin.Y, c.Rect.Width, c.Rect.Height);
        if (c.Fill == UiFill.Radial360)
        {
            DrawRadial(in c, tint);
            return;
        }
        if (c.RenderTexture is { } target)
        {
            // A camera's picture: GL keeps its rows bottom first, as our textures do.
            if (render.TryGetRenderTexture(target, out var picture))
            {
                Use(picture.Id);
                Raylib.DrawTexturePro(picture, Source(c.Uv, picture), dest, c.Origin, c.Rotation, tint);
            }
            return;
        }
        if (c.Texture is null)
        {
            Use(Rlgl.GetTextureIdDefault());
            if (c.Rotation == 0f) Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height), tint);
            else Raylib.DrawRectanglePro(dest, c.Origin, c.Rotation, tint);
            return;
        }
        var tex = render.GetTexture(c.Texture);
        Use(tex.Id);
        if (c.Sliced && c.Sprite is { } sprite && sprite.Border != Vector4.Zero && c.Rotation == 0f)
        {
            DrawSliced(in c, tex, sprite.Border, tint);
            return;
        }
        Raylib.DrawTexturePro(tex, Source(c.Uv, tex), dest, c.Origin, c.Rotation, tint);
    }

    /// <summary>
    /// Nine pieces: corners at the border's pixel size times the canvas scale (shrunk together
    /// when the rectangle is smaller), edges stretched one way, the middle both ways.
    /// </summary>
    private static void DrawSliced(in UiDrawCommand c, Raylib_cs.Texture2D tex, Vector4 border, RColor tint)
    {
        var r = c.Rect;
        float scale = c.PixelScale > 0f ? c.PixelScale : 1f;
        float left = border.X * scale, bottom = border.Y * scale, right = border.Z * scale, top = border.W * scale;
        float kx = left + right > r.Width ? r.Width / (left + right) : 1f;
        float ky = top + bottom > r.Height ? r.Height / (top + bottom) : 1f;
        left *= kx; right *= kx; top *= ky; bottom *= ky;

        // The sprite's region in texels, rows from the bottom.
        float sx = c.Uv.X * tex.Width, sy = c.Uv.Y * tex.Height, sw = c.Uv.Width * tex.Width, sh = c.Uv.Height * tex.Height;
        Span<float> dx = stackalloc float[] { r.X, r.X + left, r.XMax - right, r.XMax };
        Span<float> su = stackalloc float[] { sx, sx + border.X, sx + sw - border.Z, sx + sw };
        Span<float> dy = stackalloc float[] { r.Y, r.Y + top, r.YMax - bottom, r.YMax };
        // Source bands matching the screen bands top to bottom: high v first.
        Span<float> sv = stackalloc float[] { sy + sh, sy + sh - border.W, sy + border.Y, sy };
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col], h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f) continue;
                float vHigh = sv[row], vLow = sv[row + 1];
                var src = new Rectangle(su[col], vLow, su[col + 1] - su[col], -(vHigh - vLow));
                Raylib.DrawTexturePro(tex, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>The texture part in raylib's terms: rows counted from the top, so a negative height turns ours right way up.</summary>
    private static Rectangle Source(ERect uv, Raylib_cs.Texture2D tex)
        => new(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, -uv.Height * tex.Height);

    /// <summary>A pie slice of the rectangle from twelve o'clock, clockwise, as a fan of triangles.</summary>
    private void DrawRadial(in UiDrawCommand c, RColor tint)
    {
        float amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var r = c.Rect;
        var center = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        bool textured = c.Texture is not null;
        var tex = textured ? render.GetTexture(c.Texture!) : default;
        // Quads, as raylib draws its own textured shapes: a Begin that changes the batch's draw mode
        // (to triangles) puts the default texture back, and the sprite would come out a plain colour.
        // Each slice is a quad with its last corner doubled.
        Use(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.SetTexture(textured ? tex.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Walk the edge in eighths of a turn; each step's end is on the rectangle's border.
        const int steps = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(steps * amount));
        var prev = Edge(0f, hw, hh);
        for (int i = 1; i <= n; i++)
        {
            float t = Math.Min(amount, i / (float)steps);
            var next = Edge(t, hw, hh);
            // A corner between the two edge points keeps the slice square at the corners.
            var corner = CornerBetween(prev, next, hw, hh);
            if (corner is { } k)
            {
                Vertex(center, center, r, c.Uv, textured);
                Vertex(center + k, center, r, c.Uv, textured);
                Vertex(center + prev, center, r, c.Uv, textured);
                Vertex(center + prev, center, r, c.Uv, textured);
                prev = k;
            }
            Vertex(center, center, r, c.Uv, textured);
            Vertex(center + next, center, r, c.Uv, textured);
            Vertex(center + prev, center, r, c.Uv, textured);
            Vertex(center + prev, center, r, c.Uv, textured);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The point on the border at a share of a turn from twelve o'clock, clockwise (screen y down).</summary>
    private static Vector2 Edge(float turn, float hw, float hh)
    {
        float a = turn * MathF.PI * 2f;
        var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
        float sx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
        float sy = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
        return d * MathF.Min(sx, sy);
    }

    private static Vector2? CornerBetween(Vector2 a, Vector2 b, float hw, float hh)
    {
        bool aSide = MathF.Abs(MathF.Abs(a.X) - hw) < 1e-3f, bSide = MathF.Abs(MathF.Abs(b.X) - hw) < 1e-3f;
        if (aSide == bSide) return null;
        // Moving from a horizontal edge to a vertical one (or back) passes the corner between them.
        float x = aSide ? a.X : b.X;
        float y = aSide ? b.Y : a.Y;
        return new Vector2(MathF.Sign(x) * hw, MathF.Sign(y) * hh);
    }

    private static void Vertex(Vector2 p, Vector2 center, ERect r, ERect uv, bool textured)
    {
        if (textured)
        {
            float u = (p.X - r.X) / Math.Max(1e-6f, r.Width);
            float v = 1f - (p.Y - r.Y) / Math.Max(1e-6f, r.Height);
            Rlgl.TexCoord2f(uv.X + u * uv.Width, uv.Y + v * uv.Height);
        }
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand c)
    {
        var text = c.Text.AsSpan();
        float size = c.FontSize;
        if (size <= 0.5f || text.Length == 0) return;
        float lineHeight = size * FontTextMeasurer.LineSpacing;
        var r = c.Rect;
        int lines = 0;
        var count = new TextLayout(text, font, size, r.Width, c.Wrap);
        while (count.Next(out _, out _)) lines++;
        float blockHeight = lines * lineHeight;
        float top = c.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y + r.Height - blockHeight,
            _ => r.Y + (r.Height - blockHeight) * 0.5f,
        };
        var tint = RaylibRenderBackend.ToRaylib(c.Color);
        Use(font.Font.Texture.Id);
        var layout = new TextLayout(text, font, size, r.Width, c.Wrap);
        float y = top + (lineHeight - size) * 0.5f;
        while (layout.Next(out int start, out int length))
        {
            var line = text.Slice(start, length);
            float w = font.MeasureLine(line, size);
            float x = c.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.X + r.Width - w,
                _ => r.X + (r.Width - w) * 0.5f,
            };
            font.DrawLine(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, tint);
            y += lineHeight;
        }
    }
}
