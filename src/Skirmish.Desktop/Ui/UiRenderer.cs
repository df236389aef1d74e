using Raylib_cs;
using Skirmish.Engine;
using RlColor = Raylib_cs.Color;

namespace Skirmish.Desktop.Ui;

/// <summary>
/// Draws the engine's canvases with raylib after the 3D scene: quads (plain or textured, rotated as
/// laid out), and texts with the UI font. The engine lays out in pixels with y up; raylib's screen has
/// y down, so every point is flipped here and nowhere else.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    public readonly UiFont font;
    int itemsLastFrame;

    public UiRenderer(Runtime runtime)
    {
        font = new UiFont();
        // Everything a text table may show is loaded up front, so switching language costs nothing.
        var table = Resources.Load<TextAsset>("Localizing");
        if (table != null) font.Require(table.text);
        font.Flush();
        runtime.ui.textMeasurer = font.Measure;
    }

    public int itemCount => itemsLastFrame;

    public void Draw(Runtime runtime)
    {
        var items = runtime.ui.BuildDrawList();
        itemsLastFrame = items.Count;
        foreach (var it in items) if (it.kind == UiDrawKind.Text && it.text != null) font.Require(it.text);
        font.Flush();
        int h = Screen.height;
        bool scissor = false;
        Engine.Rect current = default;
        foreach (var it in items)
        {
            if (it.clipped)
            {
                if (!scissor || current != it.clip)
                {
                    if (scissor) Raylib.EndScissorMode();
                    var c = it.clip;
                    Raylib.BeginScissorMode((int)MathF.Floor(c.xMin), (int)MathF.Floor(h - c.yMax), (int)MathF.Ceiling(c.width), (int)MathF.Ceiling(c.height));
                    scissor = true;
                    current = c;
                }
            }
            else if (scissor) { Raylib.EndScissorMode(); scissor = false; }

            if (it.kind == UiDrawKind.Quad) DrawQuad(it, h);
            else if (it.text != null && it.text.Length > 0)
                Raylib.DrawTextEx(font.Font, it.text, new Vector2(it.textTopLeft.X, h - it.textTopLeft.Y), it.fontSize, UiFont.Spacing(it.fontSize), ToRl(it.color));
        }
        if (scissor) Raylib.EndScissorMode();
    }

    static RlColor ToRl(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    static void DrawQuad(in UiDrawItem it, int h)
    {
        uint texId = Rlgl.GetTextureIdDefault();
        if (it.texture != null && DesktopWindow.Textures is { } cache) texId = cache.GetTexture(it.texture, out _).Id;
        var c = ToRl(it.color);
        // Engine images keep row 0 at the bottom and are uploaded as they are, so texture t = engine v.
        float u0 = it.uv.xMin, u1 = it.uv.xMax, v0 = it.uv.yMin, v1 = it.uv.yMax;
        if (it.texture == null) { u0 = v0 = 0f; u1 = v1 = 1f; }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        // Same corner order as raylib's own textured quads: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(it.p1.X, h - it.p1.Y);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(it.p0.X, h - it.p0.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(it.p3.X, h - it.p3.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(it.p2.X, h - it.p2.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => font.Dispose();
}
