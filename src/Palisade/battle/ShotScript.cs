using System.Numerics;
using Palisade.Data;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Battle;

/// <summary>
/// The picture of one strike: an arrow or a cannon ball that leaves the shooter and flies to the target so
/// that it arrives when the strike's damage lands, then a spark where it hits. Only a picture: the damage
/// and its timing stay with the attacker and the defence, and a strike that does not land (its shooter
/// fell, its target is gone) ends without a spark.
/// </summary>
public sealed class ShotScript : Behaviour
{
    /// <summary>How a kind's strikes look: the flying picture (none for a blow), its flight, and where it leaves from.</summary>
    public readonly record struct Style(string? Picture, Vector2 Size, float FlightSeconds, float ArcHeight, float LaunchHeight);

    private static readonly Dictionary<string, Style> _styles = new()
    {
        [ItemKinds.Archer] = new(UiArt.ShotArrow, new Vector2(1.2f, 0.3f), 0.4f, 0.35f, 0.7f),
        [ItemKinds.Tower] = new(UiArt.ShotArrow, new Vector2(1.2f, 0.3f), 0.45f, 0.25f, 2.6f),
        [ItemKinds.Cannon] = new(UiArt.ShotBall, new Vector2(0.42f, 0.42f), 0.6f, 1.3f, 0.9f),
        [ItemKinds.SwordMan] = new(null, Vector2.Zero, 0f, 0f, 0f),
    };

    /// <summary>Seconds the spark shows.</summary>
    public const float SparkSeconds = 0.22f;

    // Over every item, under the overlays (health bars) that draw at the overlay order.
    private const int SortingOrder = ItemOverlay.SortingOrder - 50;

    private BaseItemScript _shooter = null!;
    private BaseItemScript _target = null!;
    private Style _style;
    private SpriteRenderer _sprite = null!;
    // Seconds of game time: when the strike began, and its age.
    private double _firedAt;
    private float _age, _arriveAt, _launchAt;
    private Vector3 _from;
    private bool _arrived;
    // Sparks turned one way or another by where the strike comes from and goes to: not from the game's
    // random source, which the battle's course draws on, so that a battle watched again looks the same.
    private float _spin;

    /// <summary>The strike's picture is under way: flying, or its spark showing.</summary>
    public bool isFlying => !_arrived && _age >= _launchAt;

    /// <summary>
    /// Shows the strike of <paramref name="shooter"/> on <paramref name="target"/> whose damage lands in
    /// <paramref name="secondsToHit"/> seconds of game time; kinds without a style strike unseen. Answers the
    /// strike's object, or none.
    /// </summary>
    public static ShotScript? Fire(BaseItemScript shooter, BaseItemScript target, float secondsToHit)
    {
        var scene = SceneManager.instance;
        if (!scene.Exists() || shooter.itemData == null || !_styles.TryGetValue(shooter.itemData.name, out var style)) return null;
        var go = new GameObject("Shot", scene.ParticlesContainer.Exists() ? scene.ParticlesContainer.transform : null);
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.sortingOrder = SortingOrder;
        sprite.enabled = false;
        var shot = go.AddComponent<ShotScript>();
        shot._shooter = shooter;
        shot._target = target;
        shot._style = style;
        shot._sprite = sprite;
        shot._firedAt = GameWorld.Current.Time;
        shot._arriveAt = MathF.Max(0f, secondsToHit);
        shot._launchAt = MathF.Max(0f, secondsToHit - style.FlightSeconds);
        shot._from = shooter.GetCenterPosition();
        var at = target.GetPosition();
        shot._spin = (shot._from.X * 12.9898f + shot._from.Z * 78.233f + at.X * 3.71f + at.Z * 5.13f) % (MathF.PI * 2f);
        return shot;
    }

    /// <summary>Where a strike on the item lands: above its middle, on the side that faces the shooter for a building.</summary>
    public static Vector3 ImpactPoint(BaseItemScript target, Vector3 from)
    {
        var centre = target.GetCenterPosition();
        bool unit = target.itemData?.configuration.isCharacter ?? false;
        var towards = new Vector3(from.X - centre.X, 0f, from.Z - centre.Z);
        if (!unit && towards.LengthSquared() > 1e-6f) centre += Vector3.Normalize(towards) * (target.GetSize().X * 0.3f);
        return centre + new Vector3(0f, unit ? 0.55f : 0.8f, 0f);
    }

    protected override void Update()
    {
        _age = (float)(GameWorld.Current.Time - _firedAt);
        if (_arrived)
        {
            _ShowSpark((_age - _arriveAt) / SparkSeconds);
            return;
        }
        // A strike that cannot land shows nothing more.
        if (!_shooter.Exists() || _shooter.isDestroyed || !_target.Exists())
        {
            _End();
            return;
        }
        if (_age < _launchAt) return;
        if (!_sprite.enabled && _style.Picture != null) _Launch();
        var to = ImpactPoint(_target, _from);
        // The same test as the damage's wait makes, so that the two meet in one frame.
        if (GameWorld.Current.Time >= _firedAt + _arriveAt)
        {
            _arrived = true;
            if (_target.isDestroyed)
            {
                _End();
                return;
            }
            transform.position = to;
            _sprite.sprite = UiArt.Texture(UiArt.HitSpark);
            _sprite.enabled = true;
            _Face(_spin);
            _ShowSpark(0f);
            return;
        }
        float u = _style.FlightSeconds > 0f ? Math.Clamp((_age - _launchAt) / _style.FlightSeconds, 0f, 1f) : 1f;
        var before = transform.position;
        transform.position = _PointOfFlight(to, u);
        // The picture points along its path as the eye sees it.
        var step = transform.position - before;
        var camera = Camera.main;
        if (camera != null && step.LengthSquared() > 1e-8f)
        {
            // The camera's turn worked out once for its up, right and forward axes.
            var view = camera.transform.rotation;
            _Face(MathF.Atan2(Vector3.Dot(step, Vector3.Transform(Vector3.UnitY, view)), Vector3.Dot(step, Vector3.Transform(Vector3.UnitX, view))), view);
        }
    }

    private void _Launch()
    {
        _from = _shooter.GetCenterPosition() + new Vector3(0f, _style.LaunchHeight, 0f);
        transform.position = _from;
        _sprite.sprite = UiArt.Texture(_style.Picture!);
        _sprite.size = _style.Size;
        _sprite.enabled = true;
    }

    private Vector3 _PointOfFlight(Vector3 to, float u) =>
        Vector3.Lerp(_from, to, u) + new Vector3(0f, _style.ArcHeight * 4f * u * (1f - u), 0f);

    // Turns the picture to face the camera, its x axis at the given angle (radians, counter-clockwise on screen).
    private void _Face(float angle)
    {
        var camera = Camera.main;
        if (camera == null) return;
        _Face(angle, camera.transform.rotation);
    }

    private void _Face(float angle, Quaternion view) =>
        transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.Transform(Vector3.UnitZ, view), angle) * view;

    // t from 0 to 1 over the spark's life: it swells and fades.
    private void _ShowSpark(float t)
    {
        if (t >= 1f)
        {
            _End();
            return;
        }
        float size = 0.55f + 0.6f * t;
        _sprite.size = new Vector2(size, size);
        _sprite.color = Color.white.WithAlpha(1f - t * t);
    }

    private void _End()
    {
        gameObject.SetActive(false);
        GameObject.Destroy(gameObject);
    }
}
