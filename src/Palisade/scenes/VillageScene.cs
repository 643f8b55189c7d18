using System.Numerics;
using Palisade.Audio;
using Palisade.Battle;
using Palisade.Data;
using Palisade.Grid;
using Palisade.Input;
using Palisade.Items;
using Palisade.Platform;
using Palisade.Ui;
using Palisade.Village;

namespace Palisade.Scenes;

/// <summary>
/// Builds the village scene: the isometric camera, the window manager's canvas, the ground, the
/// containers, the two object templates, and the managers in the order their start-up needs (camera,
/// windows, sound, catalogues, save store, grid, scene controller).
/// </summary>
public static class VillageScene
{
    public const int GridSize = GroundManager.nodeWidth;

    /// <summary>Half the height of the view at the start, in world units.</summary>
    public const float StartOrthographicSize = 13f;

    /// <summary>The ground point in the middle of the view at the start: the middle of the village.</summary>
    public static readonly Vector3 StartLookAt = new(27.5f, 0f, 27.5f);

    /// <summary>Builds the village; <paramref name="enemyLayoutFile"/> is a layout attacked instead of the built-in enemy village.</summary>
    public static void Build(string? enemyLayoutFile)
    {
        var camera = BuildCamera();
        var ui = BuildWindowManager();
        var sound = BuildSoundManager();
        BuildGround();

        var main = _Hidden("Main");
        main.AddComponent<Main>();

        var dataBase = _Hidden("DataBaseManager");
        var dataBaseManager = dataBase.AddComponent<DataBaseManager>();

        var ground = _Hidden("GroundManager");
        var groundManager = ground.AddComponent<GroundManager>();

        var scene = _Hidden("SceneManager");
        var sceneManager = scene.AddComponent<SceneManager>();
        // The lower rooms are handed the village rather than reaching up for it, and the village its managers.
        dataBaseManager.PlacedItems = sceneManager.GetAllItems;
        groundManager.Village = sceneManager;
        sceneManager.Ground = groundManager;
        sceneManager.SaveStore = dataBaseManager;
        sceneManager.CameraControl = camera.GetComponent<CameraManager>()!;
        var items = new GameObject("ItemsContainer");
        var particles = new GameObject("ParticlesContainer");
        var design = new GameObject("Design");
        var grid = new GameObject("Grid");
        grid.SetActive(false);
        sceneManager.BaseItem = BaseItemTemplate;
        sceneManager.RenderQuad = RenderQuadTemplate;
        sceneManager.RenderQuadMaterial = new Material("RenderQuad") { renderQueue = 3000 };
        sceneManager.ItemsContainer = items;
        sceneManager.ParticlesContainer = particles;
        sceneManager.Design = design;
        sceneManager.Grid = grid;
        sceneManager.HomeLookAt = StartLookAt;
        sceneManager.HomeSize = StartOrthographicSize;
        sceneManager.enemyLayoutFile = enemyLayoutFile;
        var deploymentArea = _Hidden("DeploymentArea");
        var area = deploymentArea.AddComponent<DeploymentAreaScript>();
        area.Village = sceneManager;

        // Start-up order: every manager sets its instance before the next one needs it.
        camera.SetActive(true);
        ui.SetActive(true);
        sound.SetActive(true);
        main.SetActive(true);
        dataBase.SetActive(true);
        ground.SetActive(true);
        scene.SetActive(true);
        deploymentArea.SetActive(true);
    }

    // Built hidden, so that every field is set before the object wakes up.
    private static GameObject _Hidden(string name, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        return go;
    }

    private static GameObject BuildCamera()
    {
        var cameraObject = _Hidden("Main Camera");
        cameraObject.tag = "MainCamera";
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = StartOrthographicSize;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 1000f;
        camera.backgroundColor = new Color(0.36f, 0.55f, 0.25f);
        cameraObject.transform.localRotation = Rotations.FromEuler(CameraManager.CameraEuler);
        // From far enough back that nothing is clipped.
        cameraObject.transform.position = StartLookAt - cameraObject.transform.forward * CameraManager.ViewDistance;
        var manager = cameraObject.AddComponent<CameraManager>();
        manager.MainCamera = camera;
        var keys = cameraObject.AddComponent<KeyboardCamera>();
        keys.Camera = manager;
        keys.HomeLookAt = StartLookAt;
        keys.HomeSize = StartOrthographicSize;
        return cameraObject;
    }

    private static GameObject BuildWindowManager()
    {
        var root = _Hidden("UIManager");
        root.AddComponent<Canvas>();
        root.AddComponent<UiRect>();
        var windows = new GameObject("WindowsContainer", root.transform);
        var rect = windows.AddComponent<UiRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var manager = root.AddComponent<UIManager>();
        manager.WindowsContainer = windows;
        return root;
    }

    private static GameObject BuildSoundManager()
    {
        var root = _Hidden("SoundManager");
        var listener = new GameObject("AudioListener", root.transform);
        var manager = root.AddComponent<SoundManager>();
        manager.AudioListener = listener;
        manager.LoadClips();
        return root;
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
            mainTexture = _GroundTexture(),
            renderQueue = 1000,
        };
        var collider = ground.AddComponent<BoxCollider>();
        collider.size = new Vector3(1f, 1f, 0.01f);
        ground.layer = Layers.NameToLayer("GroundCollider");
    }

    // Grass with a faint checker of cells, so that the player sees the grid the items stand on.
    private static Texture _GroundTexture()
    {
        const int cell = 16, size = GridSize * cell;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool dark = ((x / cell) + (y / cell)) % 2 == 0;
                int i = (y * size + x) * 4;
                var (r, g, b) = dark ? (116, 168, 72) : (124, 176, 78);
                pixels[i] = (byte)r; pixels[i + 1] = (byte)g; pixels[i + 2] = (byte)b; pixels[i + 3] = 255;
            }
        }
        return new Texture("ground-grid", size, size, pixels);
    }

    /// <summary>The template of every item on the ground: all behaviour components, the quads' holder, the overlays' root.</summary>
    public static readonly ObjectTemplate BaseItemTemplate = new("BaseItem", _BuildBaseItem);

    /// <summary>The template of one drawing quad: its own unit quad mesh, a renderer and the sheet animation.</summary>
    public static readonly ObjectTemplate RenderQuadTemplate = new("RenderQuad", _BuildRenderQuad);

    private static GameObject _BuildBaseItem()
    {
        var root = _Hidden("BaseItem");
        root.layer = Layers.NameToLayer("BaseItemCollider");
        var container = new GameObject("Container", root.transform);
        // The quads stand in the picture plane over the footprint's centre, so that a sheet drawn
        // around that point sits on the footprint and sorts by it.
        var quads = new GameObject("RenderQuadsContainer", root.transform);
        quads.transform.localPosition = new Vector3(0.5f, 0f, 0.5f);
        quads.transform.localRotation = Rotations.FromEuler(CameraManager.CameraEuler);
        var uiRoot = new GameObject("UIRoot", root.transform);
        uiRoot.transform.localPosition = new Vector3(0.5f, 0f, 0.5f);
        var particlesRoot = new GameObject("ParticlesRoot", root.transform);
        particlesRoot.transform.localPosition = new Vector3(0.5f, 0f, 0.5f);

        var collider = root.AddComponent<BoxCollider>();
        collider.center = new Vector3(0.5f, 0.5f, 0.5f);
        collider.size = Vector3.One;

        var item = root.AddComponent<BaseItemScript>();
        var renderer = root.AddComponent<BaseItemRendererScript>();
        renderer.BaseItem = item;
        renderer.RenderQuadsContainer = quads;
        item.Container = container;
        item.BoxCollider = collider;
        item.Renderer = renderer;
        item.UIRoot = uiRoot;
        item.ParticlesRoot = particlesRoot;
        item.Walker = root.AddComponent<WalkerScript>();
        item.Attacker = root.AddComponent<AttackerScript>();
        item.Defender = root.AddComponent<DefenderScript>();
        item.Production = root.AddComponent<ProductionScript>();
        item.Training = root.AddComponent<TrainingScript>();
        item.UI = root.AddComponent<UIScript>();
        item.Particles = root.AddComponent<ParticlesScript>();
        return root;
    }

    private static GameObject _BuildRenderQuad()
    {
        var root = _Hidden("RenderQuad");
        var filter = root.AddComponent<MeshFilter>();
        filter.mesh = Mesh.CreateQuad();
        var meshRenderer = root.AddComponent<MeshRenderer>();
        var quad = root.AddComponent<RenderQuadScript>();
        quad.MeshFilter = filter;
        quad.MeshRenderer = meshRenderer;
        var sheet = root.AddComponent<TextureSheetAnimationScript>();
        sheet.RenderQuad = quad;
        return root;
    }
}
