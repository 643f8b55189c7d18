using Palisade.Platform;

namespace Palisade.Battle;

/// <summary>The templates of the item effects: bursts that fly up, fall and fade, then remove themselves.</summary>
public static class ParticleEffects
{
    public static readonly ObjectTemplate GoldCollection = new("GoldCollectionParticle", () =>
        _Burst("GoldCollectionParticle", count: 18, speed: 3.5f, size: 0.28f, life: 0.8f,
            new Color(1f, 0.86f, 0.2f), new Color(1f, 0.95f, 0.5f, 0f)));

    public static readonly ObjectTemplate ElixirCollection = new("ElixirCollectionParticle", () =>
        _Burst("ElixirCollectionParticle", count: 18, speed: 3.5f, size: 0.28f, life: 0.8f,
            new Color(0.85f, 0.3f, 0.95f), new Color(1f, 0.6f, 1f, 0f)));

    // A cloud of light dust over a fallen building: more and bigger than a collection burst, and pale
    // enough to stand out against the grass and the ruins.
    public static readonly ObjectTemplate Destruction = new("DestructionParticle", () =>
        _Burst("DestructionParticle", count: 56, speed: 4f, size: 0.8f, life: 1.2f,
            new Color(0.93f, 0.86f, 0.7f), new Color(0.75f, 0.7f, 0.62f, 0f)));

    private static Texture? _dot;

    // A soft round dot, so that the squares read as sparks and dust.
    private static Texture Dot()
    {
        if (_dot != null) return _dot;
        const int size = 16;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float alpha = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f);
            }
        }
        return _dot = new Texture("particle-dot", size, size, pixels);
    }

    private static GameObject _Burst(string name, int count, float speed, float size, float life, Color start, Color end)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var particles = go.AddComponent<ParticleSystem>();
        particles.SetBurst(count, life, speed, size, start, end);
        particles.duration = life;
        particles.texture = Dot();
        // Played once the copy stands where it is shown, not where the template builds it.
        particles.playOnAwake = false;
        go.AddComponent<BurstScript>().Particles = particles;
        return go;
    }
}

/// <summary>Plays its particle burst where the object has been put, and removes the object once it has played out.</summary>
public sealed class BurstScript : Behaviour
{
    public ParticleSystem? Particles;

    protected override void Start() => Particles?.Play();

    protected override void LateUpdate()
    {
        if (!Particles.Exists() || !Particles!.isPlaying) GameObject.Destroy(gameObject);
    }
}
