using Skirmish.Game.Ui;

namespace Skirmish.Game.World;

/// <summary>
/// Thins the terrain's grass and small plants by the player's vegetation options: the level sets the
/// most the terrain may draw, the options take a share of it.
/// </summary>
public class DetailObjectQuality : Behaviour
{
    /// <summary>Below this density the terrain draws no trees and foliage at all.</summary>
    public const float MIN_DENSITY = 0.01f;

    public static DetailObjectQuality? instance;

    public float maxDensity;
    public float maxDistance;
    TerrainRenderer? terrain;

    public override void Awake()
    {
        instance = this;
        terrain = GetComponent<TerrainRenderer>();
        if (terrain)
        {
            maxDensity = terrain!.detailObjectDensity;
            maxDistance = terrain.detailObjectDistance;
        }
        ApplyQuality();
    }

    public override void OnEnable() => OptionsUi.applied += Applied;
    public override void OnDisable() => OptionsUi.applied -= Applied;

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The options screen tells when options take effect.</summary>
    void Applied(OptionsUi.Options _) => ApplyQuality();

    /// <summary>Applies the stored vegetation options (the options screen calls this when they change).</summary>
    public void ApplyQuality()
    {
        if (!terrain) return;
        var options = OptionsUi.GetOptions();
        float v = Mathf.Clamp01(options.vegetationDensity);
        terrain!.drawTreesAndFoliage = v >= MIN_DENSITY;
        terrain.detailObjectDistance = options.vegetationDistance * maxDistance;
        terrain.detailObjectDensity = v * maxDensity;
    }
}
