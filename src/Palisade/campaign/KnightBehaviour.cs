using System.Collections;
using System.Numerics;
using Palisade.Platform;

namespace Palisade.Campaign;

/// <summary>
/// A raid knight: picks the nearest standing building, waits a moment, walks straight at it and
/// fights whatever building it touches. After the victory it cheers and vanishes.
/// </summary>
public sealed class KnightBehaviour : Behaviour
{
    public const int CheerMode = 1;
    public const int IdleMode = 2;
    public const int WalkMode = 4;
    public const int FightMode = 5;

    /// <summary>1-based: mode m plays <c>controllers[m - 1]</c>.</summary>
    public int animationMode = IdleMode;
    /// <summary>Seconds between choosing a target and setting off.</summary>
    public float activeTime = 0.6f;
    public KnightClip[] controllers = KnightClips.All;
    public Transform? myTarget;
    public GameObject? baseManager;
    public AudioClip? deplySound;
    public AudioClip? hitSound;
    public float tempHitTime;

    private readonly List<Collider> _touching = new();
    private Routine? _engage;
    private AudioSource? _sound;
    private bool _celebrating;

    private WaypointFollow2? Follower => GetComponent<WaypointFollow2>();

    protected override void Awake() => _sound = SoundSources.SourceOf(gameObject);

    protected override void Start()
    {
        _sound?.PlayOneShot(deplySound);
        findTargetToEngage();
    }

    /// <summary>Chooses the nearest standing building and sets off after <see cref="activeTime"/>.</summary>
    public void findTargetToEngage()
    {
        if (_celebrating) return;
        baseManager = GameObject.FindWithTag(CampaignLayers.BaseManagerTag);
        var raid = baseManager?.GetComponent<AttackScript1>();
        if (raid == null)
        {
            Log.Error($"Knight '{name}' finds no raid controller tagged '{CampaignLayers.BaseManagerTag}'; it stays where it is.");
            return;
        }
        myTarget = GetClosestEnemy(raid.objs, transform);
        StopCoroutine(_engage);
        _engage = StartCoroutine(enableWaypoint());
    }

    /// <summary>The transform of the list nearest to <paramref name="fromThis"/>; the first of equally near ones; none for an empty list.</summary>
    public static Transform? GetClosestEnemy(List<Transform> enemies, Transform fromThis)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var from = fromThis.position;
        foreach (var t in enemies)
        {
            if (t == null || t.gameObject.IsDestroyed) continue;
            float d = Vector3.DistanceSquared(t.position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = t;
            }
        }
        return best;
    }

    private IEnumerator enableWaypoint()
    {
        yield return new WaitForSeconds(activeTime);
        // A knight still standing at a building goes on hacking at it rather than walking into it.
        var touched = TouchedStandingBuilding();
        if (touched != null)
        {
            Fight(touched);
            yield break;
        }
        animationMode = WalkMode;
        var follower = Follower;
        if (follower == null) yield break;
        follower.enabled = true;
        if (follower.waypoint.Length < 2) follower.waypoint = new Transform?[2];
        follower.waypoint[0] = transform;
        follower.waypoint[1] = myTarget;
    }

    protected override void Update()
    {
        if (myTarget != null && !myTarget.gameObject.IsDestroyed)
        {
            // Turn about the vertical only: a knight never leans at its target.
            var look = myTarget.position;
            look.Y = transform.position.Y;
            transform.LookAt(look);
        }
        var animator = GetComponent<KnightAnimator>();
        if (animator != null && animationMode >= 1 && animationMode <= controllers.Length)
            animator.controller = controllers[animationMode - 1];

        tempHitTime += GameTime.deltaTime;
        if (tempHitTime > 1f && animationMode == FightMode)
        {
            if (_sound != null)
            {
                _sound.volume = GameRandom.Range(0.3f, 0.6f);
                _sound.PlayOneShot(hitSound);
            }
            tempHitTime = 0f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.tag != CampaignLayers.BuildingTag) return;
        if (!_touching.Contains(other)) _touching.Add(other);
        if (_celebrating) return;
        Fight(other);
    }

    protected override void OnTriggerExit(Collider other) => _touching.Remove(other);

    private void Fight(Collider building)
    {
        var follower = Follower;
        if (follower != null) follower.enabled = false;
        animationMode = FightMode;
        // Face the building being fought, so the swings land on it.
        myTarget = building.GetComponentInParent<BuildingHitManager>()?.transform ?? building.transform;
    }

    private Collider? TouchedStandingBuilding()
    {
        _touching.RemoveAll(c => !c.Exists() || !c.enabled || !c.gameObject.activeInHierarchy);
        foreach (var c in _touching)
        {
            var building = c.GetComponentInParent<BuildingHitManager>();
            if (building == null || !building.isDestroyed) return c;
        }
        return null;
    }

    /// <summary>The raid is won: stop, cheer, and vanish after 1 to 3 seconds.</summary>
    public void Celebrate()
    {
        _celebrating = true;
        StopCoroutine(_engage);
        var follower = Follower;
        if (follower != null) follower.enabled = false;
        animationMode = CheerMode;
        DestroySelfRandom();
    }

    public void DestroySelfRandom() => StartCoroutine(destroySelfHelper(GameRandom.Range(1f, 3f)));

    private IEnumerator destroySelfHelper(float tm)
    {
        yield return new WaitForSeconds(tm);
        GameObject.Destroy(gameObject);
    }
}
