using System.Numerics;
using Palisade.Platform;

namespace Palisade;

/// <summary>Builds the village scene: the isometric camera over the 44 × 44 ground.</summary>
public static class VillageScene
{
    public const int GridSize = 44;

    public static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 14f;
        camera.backgroundColor = new Color(0.36f, 0.55f, 0.25f);
        cameraObject.transform.localRotation = Rotations.FromEuler(30f, 45f, 0f);
        var centre = new Vector3(GridSize / 2f, 0f, GridSize / 2f);
        cameraObject.transform.position = centre - cameraObject.transform.forward * 60f;

        BuildGround();
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(GridSize / 2f, 0f, GridSize / 2f);
        ground.transform.localRotation = Rotations.FromEuler(90f, 0f, 0f);
        ground.transform.localScale = new Vector3(GridSize, GridSize, 1f);
        ground.AddComponent<MeshFilter>().mesh = Mesh.CreateQuad();
        ground.AddComponent<MeshRenderer>().material = new Material("Ground")
        {
            mainTexture = GridTexture(),
            renderQueue = 1000,
        };
        var collider = ground.AddComponent<BoxCollider>();
        collider.size = new Vector3(1f, 1f, 0.01f);
        ground.layer = Layers.NameToLayer("GroundCollider");
    }

    private static Texture GridTexture()
    {
        const int cell = 16, size = GridSize * cell;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool line = x % cell == 0 || y % cell == 0;
                bool dark = ((x / cell) + (y / cell)) % 2 == 0;
                int i = (y * size + x) * 4;
                var (r, g, b) = line ? (70, 110, 45) : dark ? (120, 170, 75) : (128, 178, 80);
                pixels[i] = (byte)r; pixels[i + 1] = (byte)g; pixels[i + 2] = (byte)b; pixels[i + 3] = 255;
            }
        return new Texture("ground-grid", size, size, pixels);
    }
}
