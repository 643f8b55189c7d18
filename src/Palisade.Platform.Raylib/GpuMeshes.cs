/*
 * Draws meshes from buffers held on the graphics card, so an unchanged mesh costs uniforms and one
 * draw call. Draw asks Upload for the mesh's handle; Upload returns the one stored in the mesh's
 * BackendHandle while versions match, and otherwise packs the mesh into shared scratch arrays and
 * sends them up. A list pairs each handle with a weak reference to its mesh. EndFrame uses that
 * list to free buffers whose mesh was collected, and Dispose to free what remains. Colours stay
 * premultiplied throughout, so the caller's blending has to match.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using RL = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Palisade.Platform.Raylib;

/// <summary>
/// Meshes kept on the GPU (3D and lit meshes): uploaded once per mesh, again when its version
/// changes, and drawn with a small shader of our own that lights them with the scene's directional
/// lights and ambient colour, per vertex.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    /// <summary>
    /// Must equal the array sizes written into the vertex shader (lightDir[4], lightColor[4]); Draw
    /// uploads this many entries each time.
    /// </summary>
    public const int MaxLights = 4;

    /// <summary>
    /// The bytes go to the GPU as they lie here, so field order fixes the attribute offsets in
    /// Upload: position 0, uv 12, normal 20, colour 32, 36 bytes in all. Changing a field means
    /// changing those numbers too.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color; // premultiplied RGBA8, red in the lowest byte
    }

    /// <summary>
    /// The GPU side of one mesh. An id of 0 means no such buffer, and the counts describe what was
    /// last uploaded, which decides whether the buffers can be overwritten in place.
    /// </summary>
    private sealed class Handle
    {
        public uint Vao, Vbo, Ebo;
        public int Version = -1;
        public int VertexCount, IndexCount;
        public bool Indexed;
    }

    // Attribute locations rlgl binds for these names when it links a shader.
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 tint;
        uniform int lit;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 ambient;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            vec4 c = vertexColor * tint;
            if (lit == 1)
            {
                vec3 n = normalize(mat3(matNormal) * vertexNormal);
                vec3 light = ambient;
                for (int i = 0; i < lightCount; i++) light += lightColor[i] * max(dot(n, -lightDir[i]), 0.0);
                c.rgb *= light;
            }
            fragColor = c;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The texel and the vertex colour are both premultiplied, so their plain product is
    /// premultiplied as well.
    /// </summary>
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private readonly RL.Shader _shader;
    private readonly int _locMvp, _locNormal, _locTint, _locLit, _locLightCount, _locLightDir, _locLightColor, _locAmbient, _locTexture;
    /// <summary>
    /// Holds the mesh weakly, so this list does not keep it alive, but the handle strongly, so the
    /// buffer ids outlast the mesh and can still be freed.
    /// </summary>
    private readonly List<(WeakReference<Mesh> mesh, Handle handle)> _uploaded = new();
    /// <summary>
    /// Scratch space shared by all uploads. It only grows, so entries past the current mesh's count
    /// are leftovers, and uploads go by the counts, not the array length.
    /// </summary>
    private Vertex[] _vertices = Array.Empty<Vertex>();
    private ushort[] _indices = Array.Empty<ushort>();
    private readonly Vector3[] _lightDir = new Vector3[MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[MaxLights];
    private int _framesSinceSweep;

    public GpuMeshes()
    {
        _shader = RL.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Raylib falls back to its default shader when ours cannot be built, so getting that id
        // back is the sign of failure.
        if (_shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The mesh shader did not compile (see the Raylib warnings above).");
        _locMvp = Location("mvp");
        _locNormal = Location("matNormal");
        _locTint = Location("tint");
        _locLit = Location("lit");
        _locLightCount = Location("lightCount");
        _locLightDir = Location("lightDir");
        _locLightColor = Location("lightColor");
        _locAmbient = Location("ambient");
        _locTexture = Location("texture0");
    }

    private int Location(string name) => RL.Raylib.GetShaderLocation(_shader, name);

    /// <summary>Draws one mesh; the batch must have been flushed and the depth state set by the caller.</summary>
    public unsafe void Draw(Mesh mesh, Matrix4x4 world, Matrix4x4 viewProjection, uint texture, Color tint, bool lit, FrameData frame)
    {
        var handle = Upload(mesh);
        // An empty mesh leaves before any GL state is touched.
        if (handle == null) return;

        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(world * viewProjection));
        // Not transposed, unlike the matrix above: going to column vectors transposes once and the
        // inverse transpose does so again, and the two cancel out.
        Matrix4x4.Invert(world, out var inverse);
        // Normals go through the inverse transpose; our matrices are row-vector, rlgl's are column-vector.
        Rlgl.SetUniformMatrix(_locNormal, inverse);
        // Premultiplies the tint to match the vertex colours: white at alpha 0.5 becomes (0.5,
        // 0.5, 0.5, 0.5).
        var t = new Vector4(tint.r * tint.a, tint.g * tint.a, tint.b * tint.a, tint.a);
        Rlgl.SetUniform(_locTint, &t, (int)RL.ShaderUniformDataType.Vec4, 1);
        int litFlag = lit ? 1 : 0;
        Rlgl.SetUniform(_locLit, &litFlag, (int)RL.ShaderUniformDataType.Int, 1);
        if (lit)
        {
            // Lights after the first four are ignored.
            int count = Math.Min(MaxLights, frame.Lights.Count);
            for (int i = 0; i < count; i++)
            {
                var l = frame.Lights[i];
                // A zero direction cannot be normalized (it would give NaN), so such a light
                // shines straight down.
                _lightDir[i] = l.Direction.LengthSquared() > 0 ? Vector3.Normalize(l.Direction) : -Vector3.UnitY;
                _lightColor[i] = new Vector3(l.Color.r, l.Color.g, l.Color.b) * l.Intensity;
            }
            Rlgl.SetUniform(_locLightCount, &count, (int)RL.ShaderUniformDataType.Int, 1);
            // The whole array goes up, perhaps with entries from an earlier draw; the shader stops
            // at lightCount and does not read them.
            fixed (Vector3* d = _lightDir) Rlgl.SetUniform(_locLightDir, d, (int)RL.ShaderUniformDataType.Vec3, MaxLights);
            fixed (Vector3* c = _lightColor) Rlgl.SetUniform(_locLightColor, c, (int)RL.ShaderUniformDataType.Vec3, MaxLights);
            var ambient = new Vector3(frame.Ambient.r, frame.Ambient.g, frame.Ambient.b);
            Rlgl.SetUniform(_locAmbient, &ambient, (int)RL.ShaderUniformDataType.Vec3, 1);
        }
        int unit = 0;
        Rlgl.SetUniform(_locTexture, &unit, (int)RL.ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);

        Rlgl.EnableVertexArray(handle.Vao);
        if (handle.Indexed) Rlgl.DrawVertexArrayElements(0, handle.IndexCount, null);
        else Rlgl.DrawVertexArray(0, handle.VertexCount);
        Rlgl.DisableVertexArray();

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// Returns buffers that match the mesh's current version, or null when it has no complete
    /// triangle to draw. An emptied mesh keeps its old buffers until it is filled again or swept.
    /// </summary>
    private unsafe Handle? Upload(Mesh mesh)
    {
        var handle = mesh.BackendHandle as Handle;
        if (handle != null && handle.Version == mesh.Version) return handle;
        var vertices = mesh.vertices;
        var triangles = mesh.triangles;
        if (vertices.Length == 0 || triangles.Length < 3) return null;

        // Indices are 16-bit in rlgl: bigger meshes are drawn unindexed, one vertex per corner.
        bool indexed = vertices.Length <= ushort.MaxValue;
        // Drops a trailing incomplete triangle: 11 indices give 9 corners. A mesh of 70,000
        // vertices takes the unindexed way, and its vertex count is then the corner count.
        int vertexCount = indexed ? vertices.Length : triangles.Length - triangles.Length % 3;
        int indexCount = triangles.Length - triangles.Length % 3;
        if (_vertices.Length < vertexCount) _vertices = new Vertex[vertexCount];
        // Normals are used only when there is one per vertex; otherwise they are worked out from
        // the triangles.
        var normals = mesh.normals != null && mesh.normals.Length == vertices.Length ? mesh.normals : ComputeNormals(vertices, triangles);
        var uv = mesh.uv;
        var colors = mesh.colors != null && mesh.colors.Length == vertices.Length ? mesh.colors : null;
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : triangles[i];
            // The cast turns a negative index into a huge one, so one test catches both ends; a
            // bad index falls back to vertex 0 instead of throwing.
            if ((uint)src >= (uint)vertices.Length) src = 0;
            var c = colors?[src] ?? Color.white;
            var v = src < uv.Length ? uv[src] : Vector2.Zero;
            _vertices[i] = new Vertex
            {
                Position = vertices[src],
                Uv = new Vector2(v.X, 1f - v.Y), // our v runs up the picture, GL rows run down from the top
                Normal = normals[src],
                Color = Premultiplied(c),
            };
        }
        if (indexed)
        {
            if (_indices.Length < indexCount) _indices = new ushort[indexCount];
            for (int i = 0; i < indexCount; i++)
            {
                int index = triangles[i];
                _indices[i] = (ushort)((uint)index < (uint)vertices.Length ? index : 0);
            }
        }

        // Buffers are overwritten only when both counts and the indexing are unchanged, so the new
        // data fills them exactly; any other change frees them and makes new ones.
        bool reuse = handle != null && handle.Vao != 0 && handle.VertexCount == vertexCount && handle.IndexCount == indexCount && handle.Indexed == indexed;
        if (reuse)
        {
            fixed (Vertex* pv = _vertices) Rlgl.UpdateVertexBuffer(handle!.Vbo, pv, vertexCount * sizeof(Vertex), 0);
            if (indexed)
                fixed (ushort* pi = _indices) Rlgl.UpdateVertexBufferElements(handle!.Ebo, pi, indexCount * sizeof(ushort), 0);
        }
        else
        {
            if (handle == null)
            {
                handle = new Handle();
                mesh.BackendHandle = handle;
                _uploaded.Add((new WeakReference<Mesh>(mesh), handle));
            }
            else Free(handle);
            // The vertex array must stay bound until the end of this block: it records the
            // attribute layout, taken from the vertex buffer just loaded, and the index buffer.
            handle.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(handle.Vao);
            fixed (Vertex* pv = _vertices) handle.Vbo = Rlgl.LoadVertexBuffer(pv, vertexCount * sizeof(Vertex), true);
            int stride = sizeof(Vertex);
            Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
            Rlgl.EnableVertexAttribute(0);
            Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 12);
            Rlgl.EnableVertexAttribute(1);
            Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 20);
            Rlgl.EnableVertexAttribute(2);
            // Normalized, so the bytes 0 to 255 reach the shader as 0 to 1.
            Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 32);
            Rlgl.EnableVertexAttribute(3);
            if (indexed)
                fixed (ushort* pi = _indices) handle.Ebo = Rlgl.LoadVertexBufferElement(pi, indexCount * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        handle!.Version = mesh.Version;
        handle.VertexCount = vertexCount;
        handle.IndexCount = indexCount;
        handle.Indexed = indexed;
        return handle;
    }

    /// <summary>
    /// Smooth normals: each triangle adds its cross product to its three corners. That product's
    /// length is twice the triangle's area, so larger triangles weigh more. Vertices without a
    /// usable sum point up.
    /// </summary>
    private static Vector3[] ComputeNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            if ((uint)a >= vertices.Length || (uint)b >= vertices.Length || (uint)c >= vertices.Length) continue;
            // Left-handed world: clockwise triangles (seen from the front) face the viewer.
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    /// <summary>
    /// Packs a colour as Vertex expects it. For (1, 0.5, 0, 0.5) the bytes are 128, 64, 0, 128,
    /// giving 0x80004080.
    /// </summary>
    private static uint Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        uint r = ToByte(c.r * a), g = ToByte(c.g * a), b = ToByte(c.b * a), ab = ToByte(a);
        return r | (g << 8) | (b << 16) | (ab << 24);
    }

    private static uint ToByte(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void Free(Handle handle)
    {
        if (handle.Vao != 0) Rlgl.UnloadVertexArray(handle.Vao);
        if (handle.Vbo != 0) Rlgl.UnloadVertexBuffer(handle.Vbo);
        if (handle.Ebo != 0) Rlgl.UnloadVertexBuffer(handle.Ebo);
        // Upload refills the same handle after this, and an unindexed mesh sets no Ebo; zeroing
        // keeps an old id from being unloaded twice.
        handle.Vao = handle.Vbo = handle.Ebo = 0;
    }

    /// <summary>Called once a frame: now and then frees the buffers of meshes nobody holds any more.</summary>
    public void EndFrame()
    {
        // Sweeps on every 300th call, about five seconds at 60 frames a second.
        if (++_framesSinceSweep < 300) return;
        _framesSinceSweep = 0;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = _uploaded.Count - 1; i >= 0; i--)
        {
            if (_uploaded[i].mesh.TryGetTarget(out _)) continue;
            Free(_uploaded[i].handle);
            _uploaded.RemoveAt(i);
        }
    }

    /// <summary>
    /// Frees the buffers of meshes still in use as well, so nothing may be drawn through this
    /// object afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var (_, handle) in _uploaded) Free(handle);
        _uploaded.Clear();
        RL.Raylib.UnloadShader(_shader);
    }
}
