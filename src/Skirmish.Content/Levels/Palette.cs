/*
 * Holds fixed colours as vectors of red, green and blue fractions from 0 to 1, which level code
 * passes to block placement and ground painting. The fields are set once at type initialisation
 * and are readonly, so a level that wants a variant derives a new vector, by blending two entries
 * or through the brightness helper at the end, and leaves the shared entry as it was.
 */
namespace Skirmish.Content.Levels;

/// <summary>Named colours of the levels (linear RGB), so both levels read the same way: walls light, cover darker.</summary>
public static class Palette
{
    public static readonly Vector3 Plaster = new(0.86f, 0.84f, 0.78f);
    public static readonly Vector3 PlasterBlue = new(0.62f, 0.72f, 0.80f);
    public static readonly Vector3 PlasterOchre = new(0.85f, 0.70f, 0.45f);
    public static readonly Vector3 RoofTile = new(0.62f, 0.26f, 0.16f);
    public static readonly Vector3 RoofSlate = new(0.30f, 0.32f, 0.36f);
    public static readonly Vector3 Stone = new(0.55f, 0.53f, 0.49f);
    public static readonly Vector3 StoneDark = new(0.40f, 0.39f, 0.37f);
    public static readonly Vector3 Concrete = new(0.60f, 0.60f, 0.58f);
    public static readonly Vector3 Adobe = new(0.78f, 0.62f, 0.44f);
    public static readonly Vector3 AdobeLight = new(0.86f, 0.74f, 0.56f);
    public static readonly Vector3 AdobeDark = new(0.62f, 0.47f, 0.33f);
    /// <summary>
    /// The post of the firing range's targets repeats these three numbers in its own Color, so a
    /// change here does not reach it.
    /// </summary>
    public static readonly Vector3 Wood = new(0.45f, 0.32f, 0.20f);
    public static readonly Vector3 WoodDark = new(0.30f, 0.21f, 0.13f);
    public static readonly Vector3 Metal = new(0.42f, 0.46f, 0.48f);
    public static readonly Vector3 ContainerBlue = new(0.18f, 0.32f, 0.55f);
    public static readonly Vector3 ContainerRed = new(0.60f, 0.20f, 0.15f);
    public static readonly Vector3 ContainerGreen = new(0.25f, 0.42f, 0.25f);
    public static readonly Vector3 Sandbag = new(0.66f, 0.60f, 0.44f);
    public static readonly Vector3 Hay = new(0.82f, 0.72f, 0.38f);
    public static readonly Vector3 Rock = new(0.48f, 0.46f, 0.43f);
    public static readonly Vector3 RockRed = new(0.58f, 0.42f, 0.32f);
    public static readonly Vector3 Window = new(0.14f, 0.17f, 0.22f);
    public static readonly Vector3 Door = new(0.28f, 0.18f, 0.10f);
    public static readonly Vector3 Bark = new(0.35f, 0.25f, 0.16f);
    public static readonly Vector3 PalmLeaf = new(0.28f, 0.50f, 0.18f);
    public static readonly Vector3 Leaf = new(0.22f, 0.42f, 0.16f);
    public static readonly Vector3 PineLeaf = new(0.14f, 0.30f, 0.15f);
    public static readonly Vector3 Shrub = new(0.30f, 0.42f, 0.18f);
    public static readonly Vector3 DryShrub = new(0.52f, 0.50f, 0.30f);

    public static readonly Vector3 Sand = new(0.86f, 0.78f, 0.58f);
    public static readonly Vector3 WetSand = new(0.66f, 0.58f, 0.42f);
    public static readonly Vector3 Grass = new(0.30f, 0.45f, 0.19f);
    /// <summary>
    /// The range's ground blends from this towards Grass, cell by cell; at a weight of 0.35 the
    /// result is about (0.43, 0.48, 0.25).
    /// </summary>
    public static readonly Vector3 GrassDry = new(0.50f, 0.50f, 0.28f);
    public static readonly Vector3 Dirt = new(0.50f, 0.40f, 0.28f);
    public static readonly Vector3 Cliff = new(0.47f, 0.44f, 0.40f);
    public static readonly Vector3 SeaBed = new(0.45f, 0.47f, 0.40f);
    public static readonly Vector3 DesertSand = new(0.70f, 0.57f, 0.41f);
    public static readonly Vector3 DesertDust = new(0.62f, 0.50f, 0.36f);
    public static readonly Vector3 DesertRock = new(0.52f, 0.41f, 0.32f);
    public static readonly Vector3 Gravel = new(0.60f, 0.57f, 0.50f);

    /// <summary>
    /// Multiplies all three channels by k, then limits each to 0..1 separately. While nothing is
    /// cut off the channel ratios hold; past 1 they shift towards white: Plaster at k = 1.2 gives
    /// (1.032, 1.008, 0.936), returned as (1, 1, 0.936). Zero or a negative k gives black.
    /// </summary>
    public static Vector3 Scale(Vector3 c, float k) => Vector3.Clamp(c * k, Vector3.Zero, Vector3.One);
}
