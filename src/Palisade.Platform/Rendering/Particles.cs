using System.Numerics;

namespace Palisade.Platform;

/// <summary>A simple burst of coloured particles that fly out, fall and fade; drawn as camera-facing squares.</summary>
public sealed class ParticleSystem : Behaviour
{
    internal struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size;
        public Color Color;
    }

    internal readonly List<Particle> Live = new();
    private float _playTime = -1f;
    private int _emitted;

    public int burstCount = 24;
    /// <summary>Particles per second after the burst, while the system plays.</summary>
    public float rate;
    public float duration = 1f;
    public float lifetime = 1f;
    public float startSpeed = 3f;
    public float startSize = 0.3f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public Vector3 gravity = new(0, -6f, 0);
    public Texture? texture;
    public bool playOnAwake = true;
    public bool loop;

    /// <summary>How a burst looks: how many fly out, how long each lives (seconds), how fast it starts (units a second), how big, and the colours it fades between.</summary>
    public void SetBurst(int count, float life, float speed, float size, Color start, Color end)
    {
        burstCount = count;
        lifetime = life;
        startSpeed = speed;
        startSize = size;
        startColor = start;
        endColor = end;
    }

    public bool isPlaying => _playTime >= 0f && (loop || GameTime.time - _playTime < duration || Live.Count > 0);

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        _playTime = GameTime.time;
        _emitted = 0;
        for (int i = 0; i < burstCount; i++) Emit();
    }

    public void Stop() => _playTime = -1f;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => Live.Clear();

    /// <summary>Particles alive now.</summary>
    public int particleCount => Live.Count;

    private void Emit()
    {
        var dir = GameRandom.insideUnitSphere;
        dir.Y = MathF.Abs(dir.Y) + 0.3f;
        Live.Add(new Particle
        {
            Position = transform.position,
            Velocity = Vector3.Normalize(dir) * startSpeed * GameRandom.Range(0.5f, 1f),
            Life = lifetime * GameRandom.Range(0.7f, 1f),
            Size = startSize * GameRandom.Range(0.7f, 1.3f),
            Color = startColor,
        });
        _emitted++;
    }

    protected internal override void Update()
    {
        float dt = GameTime.deltaTime;
        if (_playTime >= 0f && rate > 0f && (loop || GameTime.time - _playTime < duration))
        {
            int due = (int)((GameTime.time - _playTime) * rate) + burstCount;
            while (_emitted < due) Emit();
        }
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            var p = Live[i];
            p.Age += dt;
            if (p.Age >= p.Life) { Live.RemoveAt(i); continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Color = Color.Lerp(startColor, endColor, p.Age / p.Life);
            Live[i] = p;
        }
    }
}
