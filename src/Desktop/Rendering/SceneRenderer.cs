using System.Numerics;
using Raylib_cs;
using HostMaterial = CoilArena.Host.Rendering.Material;
using Transform = CoilArena.Host.Core.Transform;
using RlMaterial = Raylib_cs.Material;

namespace CoilArena.Desktop.Rendering;

/// <summary>
/// Draws the engine's scene: every active mesh renderer at its world transform, batched per shape into
/// instanced draws through one shader, with blob shadows under the parts that cast them, and the particle
/// effects. The cost on a software rasteriser is triangles, so shapes are low-poly and anything outside
/// the view is skipped before its matrix is built.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int PASS_COUNT = 5;

    /// <summary>The player's outline: the parts again, a little larger, back faces only, unlit.</summary>
    private const int PASS_OUTLINE = 4;

    public static readonly Color4 PlayerMarkColor = new(0.55f, 1f, 1f, 1f);

    private readonly GpuMeshes mMeshes;
    private readonly Shader mShader;
    private RlMaterial mMaterial;
    private readonly InstanceBatch[,] mBatches;
    private readonly List<MeshRenderer> mRenderers = new();
    private readonly ParticleRenderer mParticles;
    private readonly int mModeLoc, mSunLoc, mSkyLoc, mGroundLoc, mGridLoc;

    public SceneRenderer()
    {
        mMeshes = new GpuMeshes();
        mShader = Raylib.LoadShaderFromMemory(Shaders.VERTEX, Shaders.FRAGMENT);
        if (!Raylib.IsShaderValid(mShader)) throw new InvalidOperationException("The scene shader did not compile.");
        unsafe
        {
            mShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(mShader, "mvp");
            mShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(mShader, "instanceTransform");
        }
        mModeLoc = Raylib.GetShaderLocation(mShader, "mode");
        mSunLoc = Raylib.GetShaderLocation(mShader, "sunDir");
        mSkyLoc = Raylib.GetShaderLocation(mShader, "skyColor");
        mGroundLoc = Raylib.GetShaderLocation(mShader, "groundColor");
        mGridLoc = Raylib.GetShaderLocation(mShader, "gridTop");
        mMaterial = Raylib.LoadMaterialDefault();
        mMaterial.Shader = mShader;
        mBatches = new InstanceBatch[PASS_COUNT, GpuMeshes.Count];
        for (int p = 0; p < PASS_COUNT; p++)
            for (int k = 0; k < GpuMeshes.Count; k++) mBatches[p, k] = new InstanceBatch();
        mParticles = new ParticleRenderer(this);
    }

    public FollowCamera Camera { get; } = new();

    /// <summary>The height of the floor tops; shadows and glows lie just above it.</summary>
    public float GroundHeight { get; set; }

    /// <summary>The sun shines from here (game space, toward the light).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, 1f, -0.35f));

    public Color4 Background { get; set; } = new(0.16f, 0.2f, 0.29f);

    public RenderCounts Counts;

    /// <summary>The player's snake, marked on screen with an outline on every part and a ring under its head.</summary>
    public Func<PlayerMark?>? Player { get; set; }

    /// <summary>Adds what the scene's renderers do not hold (floor markers), after they are collected each frame.</summary>
    public Action<SceneRenderer>? Extras { get; set; }

    internal IReadOnlyList<EmojiMark> Emojis => mParticles.Emojis;

    /// <summary>Collects and draws one frame of <paramref name="engine"/>'s scene; call between BeginDrawing and the UI.</summary>
    public void Draw(Engine engine, float dt, int screenWidth, int screenHeight)
    {
        BeginFrame(dt, screenWidth, screenHeight);
        var mark = Player?.Invoke();
        CollectRenderers(engine, mark);
        if (mark?.Head is { } head) AddRing(head.Position, (float)engine.Clock.UnscaledSeconds);
        Extras?.Invoke(this);
        mParticles.Collect(engine, Camera);
        DrawBatches();
    }

    /// <summary>A frame of the warm-up alone, with no scene: for frames drawn before the game has one.</summary>
    public void DrawWarmUpOnly(int screenWidth, int screenHeight)
    {
        BeginFrame(0f, screenWidth, screenHeight);
        DrawBatches();
    }

    private void BeginFrame(float dt, int screenWidth, int screenHeight)
    {
        Counts = default;
        Camera.Update(dt, screenHeight > 0 ? (float)screenWidth / screenHeight : 1f);
        for (int p = 0; p < PASS_COUNT; p++)
            for (int k = 0; k < GpuMeshes.Count; k++) mBatches[p, k].Count = 0;
    }

    private void DrawBatches()
    {
        if (++mFramesDrawn - 2 is >= 0 and < PASS_COUNT) AddWarmUp(mFramesDrawn - 2);

        Raylib.ClearBackground(ToColor(Background));
        Raylib.BeginMode3D(Camera.Camera);
        Rlgl.SetCullFace(0); // front: the x mirror turns our outward faces clockwise
        SetUniforms();
        DrawPass(Shaders.MODE_OPAQUE);
        Rlgl.SetCullFace(1);
        DrawPass(PASS_OUTLINE);
        Rlgl.SetCullFace(0);
        Rlgl.DisableDepthMask();
        DrawPass(Shaders.MODE_UNLIT);
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawPass(Shaders.PASS_ADDITIVE);
        Raylib.EndBlendMode();
        DrawPass(Shaders.MODE_TRANSLUCENT_LIT);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
        Rlgl.DrawRenderBatchActive();
    }

    private void CollectRenderers(Engine engine, PlayerMark? mark)
    {
        mRenderers.Clear();
        engine.FindAllComponents(mRenderers);
        float now = (float)engine.Clock.UnscaledSeconds;
        for (int i = 0; i < mRenderers.Count; i++)
        {
            var r = mRenderers[i];
            var t = r.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            var scale = t.LossyScale;
            var size = r.Size * scale;
            var centre = pos + Vector3.Transform(r.Offset * scale, rot);
            float radius = 0.5f * MathF.Max(MathF.Abs(size.X), MathF.Max(MathF.Abs(size.Y), MathF.Abs(size.Z)));
            if (r.Mesh == PrimitiveMesh.Capsule) radius *= 2f;
            Counts.Renderers++;
            if (!Camera.Sees(centre, radius * 1.75f + 0.05f)) { Counts.Culled++; continue; }

            var turn = r.LocalTurn;
            var partSize = r.Size;
            if (r is SkinnedMeshRenderer && IsMoving(r)) Wiggle(r, now, ref turn, ref partSize);
            var world = InstanceMath.World(pos, rot, scale, r.Offset, turn, partSize);
            HostMaterial mat = r.Material;
            var baseColor = mat.Color;
            int pass;
            Color4 tint;
            if (baseColor.A < 0.999f) { pass = Shaders.MODE_TRANSLUCENT_LIT; tint = baseColor; }
            else { pass = Shaders.MODE_OPAQUE; tint = InstanceMath.OpaqueTint(baseColor, mat.Emission); }
            bool marked = pass == Shaders.MODE_OPAQUE && mark != null && mark.Holds(t);
            if (marked) tint = new Color4(tint.R + (PlayerTint.R - tint.R) * TINT_SHARE, tint.G + (PlayerTint.G - tint.G) * TINT_SHARE,
                tint.B + (PlayerTint.B - tint.B) * TINT_SHARE, tint.A);
            Add(pass, (int)r.Mesh, world, tint);
            if (marked)
                Add(PASS_OUTLINE, (int)r.Mesh, InstanceMath.World(pos, rot, scale, r.Offset, turn, partSize * OUTLINE_GROWTH + new Vector3(OUTLINE_WIDTH)), PlayerOutline);

            if (r.CastsShadow) AddShadow(centre, size, rot * turn, r.Mesh == PrimitiveMesh.Box);
        }
    }

    private int mFramesDrawn;

    /// <summary>How many of the warm-up passes have been drawn (one a frame from the second frame on).</summary>
    public int WarmUpPassesDrawn => Math.Clamp(mFramesDrawn - 1, 0, PASS_COUNT);

    /// <summary>
    /// Every shape once in one pass, too small to cover a pixel, a pass a frame early in the splash: a software
    /// rasteriser compiles its code for each combination of shader and state on first use, which would otherwise
    /// land on the first frames of the map, of an explosion and of a glow.
    /// </summary>
    private void AddWarmUp(int pass)
    {
        var world = Matrix4x4.CreateScale(1e-4f) * Matrix4x4.CreateTranslation(Camera.Focus);
        for (int k = 0; k < GpuMeshes.Count; k++) Add(pass, k, world, new Color4(1f, 1f, 1f, 0.5f));
    }

    private static bool IsMoving(MeshRenderer r)
    {
        var animator = r.SceneObject.GetComponentInParent<Animator>();
        return animator != null && animator.State == "Move";
    }

    // A small sway and breath so moving segments look alive; phased by object so a chain ripples.
    private static void Wiggle(MeshRenderer r, float now, ref Quaternion turn, ref Vector3 size)
    {
        float phase = now * 11f + r.SceneObject.Id * 0.9f;
        turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(phase) * 0.12f) * turn;
        float breath = 1f + 0.05f * MathF.Sin(phase * 0.5f + 1.3f);
        size = new Vector3(size.X * breath, size.Y / breath, size.Z * breath);
    }

    private const float OUTLINE_GROWTH = 1.14f;
    private const float OUTLINE_WIDTH = 0.07f;

    // The player's parts lean toward a cool blue that no enemy wears, edged in a darker blue that reads on any floor.
    private static readonly Color4 PlayerTint = new(0.35f, 0.8f, 1f);
    private static readonly Color4 PlayerOutline = new(0.05f, 0.25f, 0.75f);
    private const float TINT_SHARE = 0.3f;

    // A bright ring on the ground under the player's head, breathing slowly so it catches the eye without flashing.
    private void AddRing(Vector3 head, float now)
    {
        float pulse = 1f + 0.06f * MathF.Sin(now * 4f);
        float d = 1.7f * pulse;
        var at = new Vector3(head.X, GroundHeight + 0.04f, head.Z);
        var world = Matrix4x4.CreateScale(d, 0.5f, d) * Matrix4x4.CreateTranslation(at);
        Add(Shaders.MODE_UNLIT, GpuMeshes.Ring, world, new Color4(PlayerMarkColor.R, PlayerMarkColor.G, PlayerMarkColor.B, 0.95f));
    }

    /// <summary>
    /// A soft shadow under a part: its own footprint turned with it (a long block casts a long shadow), a little wider
    /// for boxes, whose corners a disc would miss, and spreading and fading only as the part rises off the floor.
    /// </summary>
    internal void AddShadow(Vector3 centre, Vector3 size, Quaternion rotation, bool box)
    {
        float bottom = centre.Y - 0.5f * MathF.Abs(size.Y);
        float height = MathF.Max(0f, bottom - GroundHeight);
        float fade = InstanceMath.Clamp01(1f - height / 3f);
        if (fade <= 0) return;
        // the part's own x axis on the floor sets the shadow's turn
        var axis = Vector3.Transform(Vector3.UnitX, rotation);
        float yaw = MathF.Atan2(-axis.Z, axis.X);
        float grow = box ? 1.22f : 1.08f;
        float spread = height * 0.35f;
        float sx = MathF.Abs(size.X) * grow + spread, sz = MathF.Abs(size.Z) * grow + spread;
        var sun = Vector3.Normalize(SunDirection);
        float push = 0.04f * MathF.Min(sx, sz) + height * 0.4f;
        var at = new Vector3(centre.X - sun.X * push, GroundHeight + 0.012f, centre.Z - sun.Z * push);
        var world = Matrix4x4.CreateScale(sx, 1f, sz) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
        Add(Shaders.MODE_UNLIT, GpuMeshes.ShadowDisc, world, new Color4(0.05f, 0.06f, 0.16f, 0.42f * fade));
        Counts.Shadows++;
    }

    /// <summary>A gold ring on the floor under a pickup, as the demo zone shows them, so it reads as something to take.</summary>
    public void AddFloorMarker(Vector3 at)
    {
        var ring = Matrix4x4.CreateScale(0.9f, 0.45f, 0.9f) * Matrix4x4.CreateTranslation(at.X, GroundHeight + 0.02f, at.Z);
        Add(Shaders.MODE_OPAQUE, (int)PrimitiveMesh.Torus, ring, InstanceMath.OpaqueTint(new Color4(1f, 0.85f, 0.3f), new Color4(0.35f, 0.25f, 0f)));
    }

    internal void Add(int pass, int mesh, in Matrix4x4 world, Color4 tint) =>
        mBatches[pass, mesh].Add(InstanceMath.Pack(world, tint));

    private unsafe void SetUniforms()
    {
        var sun = InstanceMath.ToGl(Vector3.Normalize(SunDirection));
        Raylib.SetShaderValue(mShader, mSunLoc, &sun, ShaderUniformDataType.Vec3);
        var sky = new Vector3(0.62f, 0.66f, 0.78f);
        Raylib.SetShaderValue(mShader, mSkyLoc, &sky, ShaderUniformDataType.Vec3);
        var ground = new Vector3(0.38f, 0.34f, 0.36f);
        Raylib.SetShaderValue(mShader, mGroundLoc, &ground, ShaderUniformDataType.Vec3);
        float grid = GroundHeight + 0.05f;
        Raylib.SetShaderValue(mShader, mGridLoc, &grid, ShaderUniformDataType.Float);
    }

    private unsafe void DrawPass(int pass)
    {
        int mode = pass is Shaders.PASS_ADDITIVE or PASS_OUTLINE ? Shaders.MODE_UNLIT : pass;
        Raylib.SetShaderValue(mShader, mModeLoc, &mode, ShaderUniformDataType.Int);
        for (int k = 0; k < GpuMeshes.Count; k++)
        {
            var b = mBatches[pass, k];
            if (b.Count == 0) continue;
            fixed (Matrix4x4* items = b.Items)
                Raylib.DrawMeshInstanced(mMeshes[k], mMaterial, items, b.Count);
            Counts.DrawCalls++;
            Counts.Instances += b.Count;
            Counts.Triangles += b.Count * mMeshes.Triangles(k);
        }
    }

    public static Color ToColor(Color4 c) => new(
        (byte)MathF.Round(InstanceMath.Clamp01(c.R) * 255f), (byte)MathF.Round(InstanceMath.Clamp01(c.G) * 255f),
        (byte)MathF.Round(InstanceMath.Clamp01(c.B) * 255f), (byte)MathF.Round(InstanceMath.Clamp01(c.A) * 255f));

    public void Dispose()
    {
        mMeshes.Dispose();
        Raylib.UnloadShader(mShader);
    }
}
