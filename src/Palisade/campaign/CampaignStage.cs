using System.Numerics;
using Palisade.Campaign.Models;
using Palisade.Platform;
using Palisade.Ui;

namespace Palisade.Campaign;

/// <summary>What every campaign scene stands on: the sky, the sun, the camera, static models and the knight templates.</summary>
public static class CampaignStage
{
    /// <summary>
    /// The perspective main camera looking at a point, with the sky behind it: <paramref name="sky"/>
    /// is the clear colour and the middle of a dome that deepens overhead and pales to a haze at the horizon.
    /// </summary>
    public static Camera CreateCamera(Vector3 position, Vector3 lookAt, Color sky, float fieldOfView = 50f)
    {
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = fieldOfView;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 400f;
        camera.backgroundColor = sky;
        go.transform.position = position;
        go.transform.LookAt(lookAt);
        CreateSky(sky);
        return camera;
    }

    /// <summary>The dome lies within the far plane from wherever a campaign camera stands.</summary>
    private const float SkyRadius = 300f;

    private static void CreateSky(Color sky)
    {
        var dome = new MeshBuilder();
        var zenith = Color.Lerp(sky, new Color(0.2f, 0.42f, 0.82f), 0.45f) * 0.92f;
        var horizon = Color.Lerp(sky, Color.white, 0.55f);
        Props.SkyDome(dome, SkyRadius, horizon, sky, zenith);
        var go = new GameObject("Sky");
        go.AddComponent<MeshFilter>().mesh = dome.Build("Sky");
        go.AddComponent<MeshRenderer>().material = ModelMaterials.Sky;
    }

    /// <summary>A warm sun from the upper left front and a cool fill; ambient light for the shadows.</summary>
    public static void CreateLights(Color ambient, float sunIntensity = 0.75f)
    {
        Light.ambient = ambient;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotations.FromEuler(50f, 35f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.95f, 0.85f);
        light.intensity = sunIntensity;
        var fill = new GameObject("Fill Light");
        fill.transform.rotation = Rotations.FromEuler(25f, -140f, 0f);
        var fillLight = fill.AddComponent<Light>();
        fillLight.color = new Color(0.7f, 0.8f, 1f);
        fillLight.intensity = 0.18f;
    }

    /// <summary>A lit, unmoving model made from a builder.</summary>
    public static GameObject Model(string name, MeshBuilder builder, Vector3 position, float yawDegrees = 0f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localRotation = Rotations.FromEuler(0f, yawDegrees, 0f);
        go.AddComponent<MeshFilter>().mesh = builder.Build(name);
        go.AddComponent<MeshRenderer>().material = ModelMaterials.Lit;
        if (builder.Shadows != null) ModelMaterials.AddShadow(go.transform, builder.Shadows.Build(name + " Shadow"));
        return go;
    }

    /// <summary>A puff of dust or smoke that plays when its object first appears.</summary>
    public static ParticleSystem Dust(string name, Vector3 position, Color color, float size, int count = 26, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        var ps = go.AddComponent<ParticleSystem>();
        ps.texture = Ui.CampaignArt.Puff;
        ps.burstCount = count;
        ps.startSize = size;
        ps.startSpeed = 3.5f;
        ps.lifetime = 1.4f;
        ps.gravity = new Vector3(0f, 0.6f, 0f);
        ps.startColor = color;
        ps.endColor = color.WithAlpha(0f);
        return ps;
    }

    /// <summary>A knight standing in the kingdom: the figure, calmly idling or on guard.</summary>
    public static ObjectTemplate KingdomKnight() => new("KingdomKnight", () =>
    {
        var go = new GameObject("KingdomKnight");
        Knight.Build(go, KingdomPalette.Royal);
        var animator = go.AddComponent<KnightAnimator>();
        // Not every knight breathes in step with the next.
        bool guard = GameRandom.Range(0, 3) == 0;
        animator.controller = guard ? KnightClips.Guard : KnightClips.Idle;
        animator.StartAt(GameRandom.Range(0f, 4f));
        return go;
    });

    public const float RaidKnightScale = 1.25f;

    /// <summary>The fighting knight of the raids: figure, behaviour, follower, colliders and sounds.</summary>
    public static ObjectTemplate RaidKnight() => new("KnightTroop", () =>
    {
        var go = new GameObject("Knight") { tag = CampaignLayers.SoldierTag, layer = CampaignLayers.IgnoreRaycast };
        // A little larger than life, so the knights read well beside the houses.
        go.transform.localScale = new Vector3(RaidKnightScale);
        var rig = Knight.Build(go, KingdomPalette.Royal);
        var body = go.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0f, 0.9f, 0f);
        body.radius = 0.35f;
        body.height = 1.8f;
        var weapon = rig.Sword!.gameObject;
        weapon.tag = CampaignLayers.WeaponTag;
        weapon.layer = CampaignLayers.IgnoreRaycast;
        var blade = weapon.AddComponent<BoxCollider>();
        blade.center = new Vector3(0f, -0.47f, 0f);
        blade.size = new Vector3(0.1f, 0.8f, 0.1f);

        var knight = go.AddComponent<KnightBehaviour>();
        knight.animationMode = KnightBehaviour.IdleMode;
        knight.activeTime = 0.6f;
        knight.deplySound = CampaignClips.Load(CampaignClips.Deploy);
        knight.hitSound = CampaignClips.Load(CampaignClips.Hit);
        var follower = go.AddComponent<WaypointFollow2>();
        follower.enabled = false;
        follower.speed = 2.4f;
        follower.rotateSpeed = 8f;
        follower.waypoint = new Transform?[2];
        go.AddComponent<KnightAnimator>().controller = KnightClips.Idle;
        return go;
    });
}
