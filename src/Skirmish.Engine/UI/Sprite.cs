namespace Skirmish.Engine;

/// <summary>A picture: a rectangle (pixels, y up from the bottom row) of a texture.</summary>
public sealed class Sprite : Object
{
    public readonly Texture2D texture;
    public readonly Rect rect;
    /// <summary>Pivot in pixels from the rectangle's bottom-left corner.</summary>
    public readonly Vector2 pivot;

    Sprite(string name, Texture2D texture, Rect rect, Vector2 pivot)
    {
        this.name = name;
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
    }

    /// <summary>A sprite of part of a texture; pivot normalised (0.5, 0.5 is the centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, string? name = null)
        => new(name ?? texture.name, texture, rect, new Vector2(pivot.X * rect.width, pivot.Y * rect.height));

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite Create(Texture2D texture, string? name = null)
        => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), name);

    /// <summary>The rectangle as normalised texture coordinates.</summary>
    public Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
