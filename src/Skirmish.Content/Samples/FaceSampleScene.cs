/*
 * Builds a small daylight stage in one pass: ambient light and sky, camera, sun and ground, then a
 * row of soldiers. Each soldier gets its rig first, because the face is attached to the head bone
 * that the rig's renderer hands back.
 */
using Skirmish.Content.Soldier;
using Skirmish.Engine;
using B = Skirmish.Engine.HumanBodyBones;

namespace Skirmish.Content.Samples;

/// <summary>
/// Three soldiers of each team's colours standing close in front of the camera by day, for looking at their
/// faces: the eyes blink and the mouths talk on their own.
/// </summary>
public static class FaceSampleScene
{
    public const string NAME = "faces";

    public static void Build()
    {
        RenderSettings.ambientSkyColor = new Color(0.55f, 0.6f, 0.7f);
        RenderSettings.ambientEquatorColor = new Color(0.45f, 0.45f, 0.42f);
        RenderSettings.ambientGroundColor = new Color(0.25f, 0.22f, 0.18f);
        RenderSettings.skybox = Material.Sky(new Color(0.5f, 0.6f, 0.8f), 1.2f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0f, 1.62f, -1.1f);
        cam.transform.rotation = Quat.Euler(4f, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 40f;
        c.nearClipPlane = 0.05f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Quat.Euler(35f, 20f, 0f);
        var l = sun.AddComponent<Light>();
        l.type = LightType.Directional;

        // With its centre at -0.5 and a height of 1, the box has its top at y = 0, where the
        // soldiers' roots stand.
        TestScene.Box("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), TestScene.GROUND);
        var tints = new[] { new Color(0f, 0f, 1f), new Color(1f, 0f, 0f), new Color(0.75f, 0.75f, 0.75f) };
        for (int i = 0; i < tints.Length; i++)
        {
            var root = new GameObject("Soldier " + i);
            // For i = 0, 1, 2 this gives x = -0.55, 0, 0.55 and z = 0.5, 0.35, 0.5, so the middle
            // soldier is nearest, 1.45 m in front of the camera along z. The yaws are 195, 180 and
            // 165 degrees.
            root.transform.position = new Vector3(-0.55f + 0.55f * i, 0f, 0.35f + 0.15f * Math.Abs(i - 1));
            root.transform.rotation = Quat.Euler(0f, 180f - 15f * (i - 1), 0f);
            SoldierRig.Build(root.transform, tints[i], out _, out var renderer);
            SoldierFace.Add(renderer.bones[(int)B.Head]);
        }
    }
}
