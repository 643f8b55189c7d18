using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>
/// A raid building's health: every contact of a knight's weapon takes the damage rate of the building's
/// type; below zero it falls once, reports to the raid, and turns into its ruin with an explosion.
/// </summary>
public sealed class BuildingHitManager : Behaviour
{
    /// <summary>Entered as a percentage (100 = full) and kept as a fraction from the start.</summary>
    public float health = 100f;
    public float damagaRate;
    public GameObject? healthBarHolder;
    public GameObject? myhealthBar;
    public GameObject? gameManager;
    public bool isDestroyed;
    public GameObject? destruction;
    /// <summary>"small", "medium" or "large".</summary>
    public string buildingType = "small";
    public AudioClip? buildingDestroyed;
    public ObjectTemplate? destroyEffect;

    public const float ExplosionLift = 3f;

    private AudioSource? _sound;

    protected override void Awake() => _sound = SoundSources.SourceOf(gameObject);

    protected override void Start()
    {
        healthBarHolder?.SetActive(false);
        health /= 100f;
        ShowHealth();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != CampaignLayers.WeaponTag || isDestroyed) return;
        healthBarHolder?.SetActive(true);
        var key = CampaignKeys.DamageRateKey(buildingType);
        float rate = key == null ? 0f : Settings.GetFloat(key);
        health -= rate;
        ShowHealth();
    }

    private void ShowHealth()
    {
        if (myhealthBar == null) return;
        // The bar shrinks to nothing; a negative width would turn it inside out.
        float shown = Math.Clamp(health, 0f, 1f);
        var scale = myhealthBar.transform.localScale;
        myhealthBar.transform.localScale = scale with { X = shown };
        var renderer = myhealthBar.GetComponent<MeshRenderer>();
        if (renderer != null) renderer.tint = HealthColour(shown);
    }

    /// <summary>Green when whole, through yellow to red near the fall.</summary>
    public static Color HealthColour(float health) =>
        health > 0.5f ? Color.Lerp(new Color(0.95f, 0.85f, 0.2f), new Color(0.3f, 0.85f, 0.3f), (health - 0.5f) * 2f)
                      : Color.Lerp(new Color(0.9f, 0.2f, 0.15f), new Color(0.95f, 0.85f, 0.2f), health * 2f);

    protected override void LateUpdate()
    {
        if (!(health < 0f) || isDestroyed) return;
        gameManager?.GetComponent<AttackScript1>()?.SceneObjectDestroyed(transform);
        _sound?.PlayOneShot(buildingDestroyed);
        isDestroyed = true;
        healthBarHolder?.SetActive(false);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.enabled = false;
        // The ruin is nobody's target: its volumes go too, so knights standing in it are set free.
        foreach (var c in gameObject.GetComponents<Collider>()) c.enabled = false;
        destruction?.SetActive(true);
        enabled = false;
        if (destroyEffect == null) return;
        var effect = destroyEffect.Instantiate();
        effect.transform.position = transform.position + new Vector3(0f, ExplosionLift, 0f);
        effect.transform.rotation = Quaternion.Identity;
        effect.transform.SetParent(transform, worldPositionStays: true);
        effect.GetComponent<ParticleSystem>()?.Play();
        var explosion = effect.GetComponent<ExplosionHelper>();
        if (explosion == null) return;
        switch (buildingType)
        {
            case "small": explosion.size = 12f; break;
            case "medium": explosion.size = 16f; break;
            case "large": explosion.size = 25f; break;
        }
    }
}

/// <summary>A building's explosion: a fireball sized to the building, sparks and a bang.</summary>
public sealed class ExplosionHelper : Behaviour
{
    public ParticleSystem? ExplodeVideoParticles;
    public ParticleSystem? SparkTrailsParticles;
    public ParticleSystem? SparkParticles;
    public AudioSource? ExplodeAudio;
    /// <summary>Start size of the fireball, in world units.</summary>
    public float size = 8f;

    protected override void Start() => explode();

    public void explode()
    {
        if (ExplodeVideoParticles != null) ExplodeVideoParticles.startSize = size;
        ExplodeVideoParticles?.Clear();
        SparkParticles?.Clear();
        SparkTrailsParticles?.Clear();
        ExplodeVideoParticles?.Play();
        SparkParticles?.Play();
        SparkTrailsParticles?.Play();
        ExplodeAudio?.Play();
    }
}

/// <summary>Ends its object <see cref="timeToDestroySelf"/> seconds after it starts, as the kind of end says.</summary>
public abstract class TimedEnd : Behaviour
{
    public float timeToDestroySelf = 2f;

    protected override void Start() => StartCoroutine(destroySelf());

    private System.Collections.IEnumerator destroySelf()
    {
        yield return new WaitForSeconds(timeToDestroySelf);
        End();
    }

    protected abstract void End();
}

/// <summary>Hides its object <see cref="TimedEnd.timeToDestroySelf"/> seconds after it starts.</summary>
public sealed class AutoHide : TimedEnd
{
    protected override void End() => gameObject.SetActive(false);
}

/// <summary>Removes its object <see cref="TimedEnd.timeToDestroySelf"/> seconds after it starts (explosions clean up after themselves).</summary>
public sealed class AutoDestroy : TimedEnd
{
    protected override void End() => GameObject.Destroy(gameObject);
}

/// <summary>Keeps a flat world-space picture (a health bar) turned to the camera.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var camera = Camera.main;
        if (camera != null) transform.rotation = camera.transform.rotation;
    }
}
