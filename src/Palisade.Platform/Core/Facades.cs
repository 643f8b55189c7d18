using System.Numerics;
using System.Text.Json.Serialization.Metadata;

namespace Palisade.Platform;

/// <summary>Game time, frame time and real time of the running world, in seconds.</summary>
public static class GameTime
{
    /// <summary>Game time at the start of this frame.</summary>
    public static float time => (float)GameWorld.Current.Time;
    /// <summary>Length of this frame in game time.</summary>
    public static float deltaTime => GameWorld.Current.DeltaTime;
    /// <summary>Real time since the game started.</summary>
    public static float realtimeSinceStartup => (float)GameWorld.Current.RealTime;
    public static long frameCount => GameWorld.Current.FrameCount;
}

/// <summary>The seeded random source of the running world.</summary>
public static class GameRandom
{
    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => GameWorld.Current.Random.Range(min, max);
    /// <summary>A real in [min, max].</summary>
    public static float Range(float min, float max) => GameWorld.Current.Random.Range(min, max);
    public static float value => GameWorld.Current.Random.Value;
    public static Vector3 insideUnitSphere => GameWorld.Current.Random.InsideUnitSphere;
}

/// <summary>The log of the running world.</summary>
public static class Log
{
    public static void Info(string text) => GameWorld.Current.Log.Info(text);
    public static void Error(string text) => GameWorld.Current.Log.Error(text);
}

/// <summary>The persistent settings store of the running world.</summary>
public static class Settings
{
    public static int GetInt(string key, int fallback = 0) => GameWorld.Current.Settings.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => GameWorld.Current.Settings.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => GameWorld.Current.Settings.GetString(key, fallback);
    public static bool HasKey(string key) => GameWorld.Current.Settings.HasKey(key);
    public static void SetInt(string key, int value) => GameWorld.Current.Settings.SetInt(key, value);
    public static void SetInts(params ReadOnlySpan<(string key, int value)> values) => GameWorld.Current.Settings.SetInts(values);
    public static void SetFloat(string key, float value) => GameWorld.Current.Settings.SetFloat(key, value);
    public static void SetString(string key, string value) => GameWorld.Current.Settings.SetString(key, value);
    public static void DeleteKey(string key) => GameWorld.Current.Settings.DeleteKey(key);
    /// <summary>The settings file kept aside since the start, once (see <see cref="SettingsStore.TakeKeptFile"/>).</summary>
    public static SettingsStore.KeptFile? TakeKeptFile() => GameWorld.Current.Settings.TakeKeptFile();
}

/// <summary>Named content of the running world.</summary>
public static class Content
{
    public static T? LoadAsset<T>(string name, JsonTypeInfo<T> type) where T : class => GameWorld.Current.Content.LoadAsset(name, type);
    public static Texture? LoadTexture(string? path) => GameWorld.Current.Content.LoadTexture(path);
    public static AudioClip? LoadClip(string path) => GameWorld.Current.Content.LoadClip(path);
    public static FontAsset? LoadFont(string path) => GameWorld.Current.Content.LoadFont(path);
}

/// <summary>The input of the current frame.</summary>
public static class GameInput
{
    private static InputState State => GameWorld.Current.Input;
    public static Vector2 mousePosition => State.mousePosition;
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static int touchCount => State.touchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static float GetAxis(string axis) => State.GetAxis(axis);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool IsPointerOverControl(int fingerId = -1) => State.IsPointerOverControl(fingerId);
}

/// <summary>Ray casts of the running world.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        GameWorld.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    public static List<RaycastHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        GameWorld.Current.Physics.RaycastAll(ray, maxDistance, layerMask);
}

/// <summary>Scene loading of the running world: a load takes effect at the start of the next frame.</summary>
public static class SceneLoader
{
    public static void LoadScene(string name) => GameWorld.Current.Scenes.Load(name);
    public static string ActiveScene => GameWorld.Current.Scenes.ActiveScene;
}
