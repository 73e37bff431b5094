using System.Numerics;
using Raylib_cs;
using Duskblade.Engine;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Math;
using Duskblade.Engine.Rendering;
using RlCamera = Raylib_cs.Camera3D;

namespace Duskblade.Desktop.Rendering;

/// <summary>
/// Draws what the main camera of a world sees: each renderer's primitives toon-lit by the
/// scene's directional light (textured where their material says, fogged with distance), the
/// outlines of what asks for one, the sky where nothing covers it, soft shadows under figures
/// and props, then what is see-through, the sword trails and the particle bursts. Needs an
/// open window. Everything it uploads (meshes, shaders, the game's textures) is made once;
/// a frame allocates nothing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[6];
    private readonly Matrix4x4[] meshBase = new Matrix4x4[6];
    private readonly List<RenderItem> items = new(4096);
    private readonly List<RenderItem> blended = new(256); // room for what a location fades or lights at once: a frame does not grow it
    private readonly List<RenderItem> outlined = new(1024);
    private readonly DrawOrder order = new();
    private Raylib_cs.Material material;
    private readonly LitProgram[] programs = new LitProgram[(int)(LitParts.All | LitParts.Flat | LitParts.CornerFog) + 1];
    private readonly LitProgram?[] posed = new LitProgram?[(int)(LitParts.All | LitParts.Flat | LitParts.CornerFog) + 1];
    private readonly LitProgram full;
    private LitProgram program;
    /// <summary>Each draw picks the shader's form with only the parts it needs (the game's frame), not the whole shader.</summary>
    private bool fitted;
    private LitParts fogPart;
    private readonly bool lit;
    private uint lastTexture = uint.MaxValue;
    private readonly FigureMeshes figures = new();
    private FigureRenderer? lastFigure;
    private FigureMeshSet? lastFigureMeshes;
    private readonly List<(Mesh Mesh, Matrix4x4 World, Rgba Colour)> swordGlows = new();
    private readonly CharacterViews views = new();

    /// <summary>How much brighter than its material's glow a worn sword shines, so the upgrade band reads at a glance.</summary>
    private const float SwordGlowGain = 2.5f;

    private readonly Scenery scenery;
    private readonly SkyCache sky = new();
    private readonly PrimitiveMeshes primitives;
    private readonly StaticBatch batch;
    private Vector3 eye;
    private float pixelsPerUnit;

    public SceneRenderer()
    {
        Set(PrimitiveShape.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        Set(PrimitiveShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        primitives = new PrimitiveMeshes(meshes[(int)PrimitiveShape.Box], meshes[(int)PrimitiveShape.Plane]);
        foreach (var round in new[] { PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone })
            Set(round, primitives.Full(round), Matrix4x4.Identity);
        meshes[(int)PrimitiveShape.Capsule] = meshes[(int)PrimitiveShape.Cylinder];
        meshBase[(int)PrimitiveShape.Capsule] = meshBase[(int)PrimitiveShape.Cylinder];

        material = Raylib.LoadMaterialDefault();
        full = new LitProgram(LitParts.All);
        lit = full.Valid;
        programs[(int)LitParts.All] = full;
        for (int p = 0; p < programs.Length; p++)
        {
            var parts = (LitParts)p;
            if (parts == LitParts.All) continue;
            // A dissolving face is drawn in the whole form, flat or not; the fog goes to the corners
            // only of what is rounded, fogged and not textured (figures and what they hold).
            if (parts.HasFlag(LitParts.CornerFog) && (!parts.HasFlag(LitParts.Fog) || parts.HasFlag(LitParts.Texture) || parts.HasFlag(LitParts.Flat)))
            { programs[p] = programs[p & ~(int)LitParts.CornerFog]; continue; }
            if (parts.HasFlag(LitParts.Flat) && parts.HasFlag(LitParts.Dissolve)) { programs[p] = programs[p & ~(int)LitParts.Flat]; continue; }
            var form = lit ? new LitProgram(parts) : full;
            if (!form.Valid) { form.Dispose(); form = parts.HasFlag(LitParts.Flat) || parts.HasFlag(LitParts.CornerFog) ? programs[p & ~(int)(LitParts.Flat | LitParts.CornerFog)] : full; }
            programs[p] = form;
        }
        if (lit) MakePosedForms();
        program = full;
        if (lit) material.Shader = full.Shader;
        else Log.Warning("The lighting shader did not compile; drawing plain colours");
        scenery = new Scenery(lit, meshes[(int)PrimitiveShape.Plane]);
        batch = new StaticBatch(primitives, DrawMerged);
    }

    /// <summary>
    /// The posed forms a figure's body is drawn with in one call: those a figure's part can ask for
    /// (no texture, never flat), the fog at the corners only where there is fog, as <see cref="Fit"/> picks.
    /// </summary>
    private void MakePosedForms()
    {
        for (int p = 0; p < posed.Length; p++)
        {
            var parts = (LitParts)p;
            if (parts.HasFlag(LitParts.Texture) || parts.HasFlag(LitParts.Flat)) continue;
            if (parts.HasFlag(LitParts.CornerFog) && !parts.HasFlag(LitParts.Fog)) continue;
            var form = new LitProgram(parts, posed: true);
            if (form.Valid && form.Posable) posed[p] = form;
            else form.Dispose();
        }
        for (int p = 0; p < posed.Length; p++)
            if (posed[p] == null && ((LitParts)p).HasFlag(LitParts.CornerFog) && !((LitParts)p).HasFlag(LitParts.Fog))
                posed[p] = posed[p & ~(int)LitParts.CornerFog];
    }

    /// <summary>
    /// The game's own way of drawing (on by default): still scenery merged, drawn first and handed
    /// to the GL at once, round shapes and figures' bodies at the detail their size on screen
    /// needs, the other solid shapes nearest first, blending off for all that is solid, each draw in
    /// the lit shader's form with only the parts it uses, the sky kept while the camera does not
    /// turn, and the rest of the scene handed to the GL before the UI is drawn. Off, the plain
    /// loop: every shape at full detail in a call of its own, in the order collected, with the
    /// whole shader.
    /// </summary>
    public bool Batching { get; set; } = true;

    /// <summary>Merged scenery meshes drawn in the last frame, and held now.</summary>
    public int MergedDrawn => Batching ? batch.MeshesDrawn : 0;
    public int MergedHeld => batch.MeshesHeld;

    internal static bool IsValid(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(s);

    public bool IsLit => lit;

    /// <summary>Primitives drawn in the last frame.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Figure looks whose meshes have been generated so far.</summary>
    public int FigureLooksGenerated => figures.Count;

    /// <summary>Wall time spent generating figure meshes so far.</summary>
    public TimeSpan FigureGenerationTime => figures.GenerationTime;

    /// <summary>Generates the meshes of every colouring of <paramref name="looks"/> now, so no frame has to.</summary>
    public void PrepareFigures(IEnumerable<Duskblade.Game.Art.FigureLook> looks)
    {
        foreach (var look in looks)
        {
            // A figure of its own per look: one shared would keep the last look's sword colour
            // for a look without a sword, and the zombies' own figures would then miss.
            var figure = new FigureRenderer();
            look.Apply(figure);
            figures.Get(figure);
        }
    }

    /// <summary>Generates the models of every sword, helmet and pet of the catalogue now (the heroine's head size for the helmets).</summary>
    public void PrepareEquipment(IEnumerable<Duskblade.Game.Economy.MyItemInfo> items)
    {
        float head = Duskblade.Game.Art.FigureLooks.Heroine.Body.HeadSize;
        foreach (var item in items)
            switch (item.itemType)
            {
                case Duskblade.Game.Economy.ItemType.Sword: figures.Sword(Duskblade.Game.Art.ItemLooks.Sword(item)); break;
                case Duskblade.Game.Economy.ItemType.Helmet: figures.Helmet(Duskblade.Game.Art.ItemLooks.Helmet(item), head); break;
                case Duskblade.Game.Economy.ItemType.Pet: figures.Pet(Duskblade.Game.Art.ItemLooks.Pet(item)); break;
            }
    }

    /// <summary>Equipment models (swords, helmets, pets) generated so far.</summary>
    public int EquipmentModelsGenerated => figures.EquipmentCount;

    /// <summary>The mesh and raylib transform an item is drawn with (for a bare loop that draws the same).</summary>
    public (Mesh Mesh, Matrix4x4 Transform)? MeshOf(in RenderItem item)
    {
        if (item.Figure is { Body: not null } figure)
        {
            var set = figures.Get(figure);
            return set.Has[(int)item.Part] ? (set.Parts[(int)item.Part], RaylibSpace.Transform(item.World)) : null;
        }
        int s = (int)item.Shape;
        return (meshes[s], RaylibSpace.Transform(meshBase[s] * item.World));
    }

    private void Set(PrimitiveShape s, Mesh m, Matrix4x4 baseTransform)
    {
        meshes[(int)s] = m;
        meshBase[(int)s] = baseTransform;
    }

    /// <summary>Clears the frame and draws the scene of <paramref name="world"/> as its main camera sees it.</summary>
    public void Draw(World world, Vector2 screen)
    {
        var system = world.GetSystem<RenderSystem>();
        var camera = system?.MainCamera;
        if (system == null || camera == null)
        {
            Raylib.ClearBackground(new Color(20, 20, 28, 255));
            ItemsDrawn = 0;
            return;
        }
        var atmosphere = system.Atmosphere;
        PassTimes.Game = Batching;
        PassTimes.Mark("step");
        var o = camera.Owner;
        var view = new RlCamera
        {
            Position = RaylibSpace.Point(o.Position),
            Target = RaylibSpace.Point(o.Position + o.Forward),
            Up = RaylibSpace.Point(o.Up),
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        bool keptSky = Batching && lit && scenery.Enabled && atmosphere != null
            && sky.Prepare(view, screen, atmosphere, world.Time.RealTime, scenery, o.Position);
        Raylib.ClearBackground(RaylibSpace.Color(atmosphere?.FogColor ?? camera.BackgroundColor));

        items.Clear();
        eye = camera.Owner.Position;
        pixelsPerUnit = Batching ? screen.Y / (2f * MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad)) : 0f;
        Raylib.BeginMode3D(view);
        if (lit) SetLight(system, atmosphere, o.Position);
        fitted = Batching;
        if (Batching)
        {
            // The merged scenery (floors and walls) goes first, in a handful of draws, and
            // straight to the rasterisers: they shade it while this thread gathers, poses and
            // hands over the figures and shapes, nearest first. The floor behind a figure is
            // shaded for nothing, a few pixels against the rasterisers' head start.
            batch.Refresh(world, system);
            SolidPass.Begin();
            batch.Draw(camera, screen);
            EarlyFlush.Now();
            PassTimes.Mark("merged");
            batch.CollectRest(camera, screen, items);
        }
        else system.Collect(camera, screen, items);
        PassTimes.Mark("collect");

        blended.Clear();
        lastFigure = null;
        posedFigure = null;
        FiguresPosed = 0;
        CoarseFiguresPosed = 0;
        PartsPosed = 0;
        outlined.Clear();
        int count = Batching ? order.FrontToBack(items, eye) : items.Count;
        for (int i = 0; i < count; i++)
        {
            var item = items[Batching ? order[i] : i];
            if (item.Material.Dissolve >= 0.999f) continue;
            if (fitted && lit && item.Figure is { Body: not null } f && PosedBody.IsBody(item.Part))
            {
                if (!ReferenceEquals(f, posedFigure)) { posedFigure = f; posedDrawn = DrawPosed(i, count); }
                if (posedDrawn) continue;
            }
            if (item.Material.Color.A * item.Material.Tint.A * item.Opacity < 0.999f) { blended.Add(item); continue; }
            DrawItem(item);
            if (item.Material.Outline > 0f && item.Figure is not { Body: not null }) outlined.Add(item);
        }
        PassTimes.Mark("items");
        if (lit)
        {
            scenery.DrawOutlines(outlined, meshes, meshBase);
            if (Batching && scenery.Enabled) batch.DrawOutlines(scenery.OutlineMaterial);
            PassTimes.Mark("outlines");
            if (keptSky) sky.Draw();
            else if (atmosphere != null) scenery.DrawSky(atmosphere, o.Position, world.Time.RealTime);
            PassTimes.Mark("sky");
        }
        if (Batching) SolidPass.End();
        if (lit)
        {
            scenery.DrawBlobShadows(system, camera, screen, atmosphere);
            PassTimes.Mark("blobs");
        }
        DrawFadedDepth();
        foreach (var item in blended) DrawItem(item);
        DrawSwordGlows();
        ItemsDrawn = items.Count;
        PassTimes.Mark("blended");

        Scenery.DrawTrails(system);
        DrawParticles(system);
        Raylib.EndMode3D();
        views.Draw(this, system, screen);
        // The scene goes to the GL's rasterisers now, not at the swap, while the UI is put together.
        if (Batching) EarlyFlush.Now();
        PassTimes.Mark("trails+parts");
    }

    /// <summary>Draws <paramref name="items"/> as <paramref name="view"/> sees them in a soft front light, into whatever target is bound.</summary>
    public void DrawStill(List<RenderItem> items, in RlCamera view)
    {
        Rlgl.SetClipPlanes(0.05f, 50f);
        Raylib.BeginMode3D(view);
        if (lit)
        {
            fitted = false;
            Use(full);
            full.Light(RaylibSpace.Point(Vector3.Normalize(new Vector3(-0.4f, -0.5f, -1f))), new Vector3(0.85f, 0.82f, 0.78f), new Vector3(0.42f, 0.42f, 0.48f));
            full.FogRange(Vector2.Zero); // a portrait has no fog
        }
        lastFigure = null;
        pixelsPerUnit = 0f;
        foreach (var item in items) DrawItem(item);
        DrawSwordGlows();
        Raylib.EndMode3D();
    }

    /// <summary>
    /// What is faded out of the camera's way first lays down its depth alone, so its see-through
    /// colour then shows only its front: a ghost of the figure, not its limbs through its body.
    /// </summary>
    private void DrawFadedDepth()
    {
        bool any = false;
        foreach (var item in blended)
        {
            if (item.Opacity >= 1f) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                any = true;
            }
            DrawItem(item);
        }
        if (any) Rlgl.ColorMask(true, true, true, true);
    }

    private void SetLight(RenderSystem system, Atmosphere? atmosphere, Vector3 cameraPosition)
    {
        var light = system.MainLight;
        var dir = light != null ? light.Owner.Forward : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var colour = light != null ? light.Color : Rgba.White;
        float k = light?.Intensity ?? 1f;
        var ambient = atmosphere?.Ambient ?? system.AmbientColor;
        var fog = atmosphere?.FogColor ?? Rgba.Black;
        var range = atmosphere != null ? new Vector2(atmosphere.FogStart, atmosphere.FogEnd) : Vector2.Zero;
        fogPart = range.Y > range.X ? LitParts.Fog : LitParts.None;
        var sun = RaylibSpace.Point(Vector3.Normalize(dir));
        var sunColour = new Vector3(colour.R * k, colour.G * k, colour.B * k);
        var ambientColour = new Vector3(ambient.R, ambient.G, ambient.B);
        var eye = RaylibSpace.Point(cameraPosition);
        var fogColour = new Vector3(fog.R, fog.G, fog.B);
        foreach (var p in programs) Set(p);
        foreach (var p in posed) if (p != null) Set(p);

        void Set(LitProgram p)
        {
            p.Light(sun, sunColour, ambientColour);
            p.View(eye, fogColour, range);
        }
    }

    /// <summary>Draws what follows with <paramref name="p"/>.</summary>
    private void Use(LitProgram p)
    {
        if (!lit || ReferenceEquals(p, program)) return;
        program = p;
        material.Shader = p.Shader;
    }

    /// <summary>
    /// Picks the shader's form for a draw with <paramref name="m"/>'s texture and the given
    /// dissolve, lit at the corners where every face of the mesh is <paramref name="flat"/>: the
    /// whole one outside the game's frame. What is <paramref name="small"/> (a figure's part, what it
    /// holds) has its fog worked out at its corners.
    /// </summary>
    private void Fit(Engine.Rendering.Material m, float dissolve, bool flat = false, bool small = false)
    {
        if (!fitted) { Use(full); return; }
        Use(programs[(int)Form(m, dissolve, flat, small)]);
    }

    private LitParts Form(Engine.Rendering.Material m, float dissolve, bool flat, bool small)
    {
        var parts = fogPart;
        if (m.Texture != null && m.TextureScale > 0) parts |= LitParts.Texture;
        if (!ShaderEffects.Off(dissolve)) parts |= LitParts.Dissolve;
        if (flat) parts |= LitParts.Flat;
        if (small) parts |= LitParts.CornerFog;
        return parts;
    }

    private FigureRenderer? posedFigure;
    private bool posedDrawn;
    private readonly Matrix4x4[] partModels = new Matrix4x4[LitShader.PosedParts];
    private readonly Matrix4x4[] partNormals = new Matrix4x4[LitShader.PosedParts];
    private readonly Matrix4x4[] partMvps = new Matrix4x4[LitShader.PosedParts];

    /// <summary>Figures whose body went in one draw in the last frame, and the parts those draws held.</summary>
    public int FiguresPosed { get; private set; }
    /// <summary>Of <see cref="FiguresPosed"/>, those small enough on screen to be drawn from a coarser body.</summary>
    public int CoarseFiguresPosed { get; private set; }
    public int PartsPosed { get; private set; }

    /// <summary>
    /// Draws the body of the figure whose part comes <paramref name="first"/> in the order in one
    /// call, when every part of it is there, solid, and wears the same tint and effects (a figure
    /// as the game dresses it): the parts' matrices go to the posed form of the shader, which
    /// places each corner by its part's. False leaves the parts to be drawn one by one.
    /// </summary>
    private bool DrawPosed(int first, int count)
    {
        var head = items[order[first]];
        var figure = head.Figure!;
        if (!ReferenceEquals(figure, lastFigure))
        {
            lastFigureMeshes = figures.Get(figure);
            lastFigure = figure;
        }
        var set = lastFigureMeshes!;
        if (!set.HasPosed) return false;
        var m = head.Material;
        if (m.Texture != null || m.Dissolve >= 0.999f || m.Color.A * m.Tint.A * head.Opacity < 0.999f) return false;
        var form = posed[(int)Form(m, m.Dissolve, false, true)];
        if (form == null) return false;
        var transform = Rlgl.GetMatrixTransform();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        int seen = 0;
        for (int j = first; j < count; j++)
        {
            var item = items[order[j]];
            if (!ReferenceEquals(item.Figure, figure)) break;
            if (!PosedBody.IsBody(item.Part)) continue;
            int bit = 1 << (int)item.Part;
            if ((set.PosedMask & bit) == 0 || (seen & bit) != 0 || !SameLook(item, head)) return false;
            seen |= bit;
            var model = Raymath.MatrixMultiply(RaylibSpace.Transform(item.World), transform);
            partModels[(int)item.Part - 1] = model;
            partNormals[(int)item.Part - 1] = Raymath.MatrixTranspose(Raymath.MatrixInvert(model));
            partMvps[(int)item.Part - 1] = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
        }
        if (seen != set.PosedMask) return false;

        Use(form);
        BindTexture(m);
        program.Emission(new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Emission.A));
        program.Flash(ShaderEffects.Amount(m.Flash));
        program.Dissolve(ShaderEffects.Amount(m.Dissolve));
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Tint with { A = m.Color.A * m.Tint.A });
        BeginLean();
        fixed (Matrix4x4* models = partModels)
        fixed (Matrix4x4* normals = partNormals)
        fixed (Matrix4x4* mvps = partMvps)
            program.Pose(models, normals, mvps, LitShader.PosedParts);
        int level = Math.Min(CoarserLevel(head.World), set.CoarserPosed.Length);
        var body = level == 0 ? set.Posed : set.CoarserPosed[level - 1];
        if (level > 0) CoarseFiguresPosed++;
        Rlgl.EnableVertexArray(body.VaoId);
        Rlgl.DrawVertexArrayElements(0, body.TriangleCount * 3, null);
        Rlgl.DisableVertexArray();
        FiguresPosed++;
        PartsPosed += System.Numerics.BitOperations.PopCount((uint)seen);
        return true;
    }

    /// <summary>
    /// Pixels of height on screen under which a figure's body is drawn from its coarser meshes
    /// (two thirds, then half the rings and segments): its widest part (the hips, some 0.2 m
    /// across) is then under some 30 and 14 pixels of radius, where the outline moves by a pixel
    /// or two, as a round primitive's does at its medium and low levels.
    /// </summary>
    private static readonly float[] CoarserBelow = [300f, 120f];

    /// <summary>0 for the whole body, else how many levels coarser a figure one of whose body parts is placed by <paramref name="part"/> can be drawn.</summary>
    private int CoarserLevel(in Matrix4x4 part)
    {
        if (pixelsPerUnit <= 0f) return 0;
        float height = 2f * FigureBody.HipHeight * new Vector3(part.M21, part.M22, part.M23).Length();
        float d = MathF.Max(Vector3.Distance(eye, part.Translation), 0.1f);
        float px = height / d * pixelsPerUnit;
        int level = 0;
        while (level < CoarserBelow.Length && px < CoarserBelow[level]) level++;
        return level;
    }

    /// <summary>Whether two parts of a figure are drawn alike (tint, alpha, glow, flash, dissolve).</summary>
    private static bool SameLook(in RenderItem a, in RenderItem b)
    {
        var x = a.Material;
        var y = b.Material;
        return ReferenceEquals(x, y) || (x.Tint == y.Tint && x.Color.A == y.Color.A && x.Emission == y.Emission
            && x.Flash == y.Flash && x.Dissolve == y.Dissolve && x.Texture == null && y.Texture == null && a.Opacity == b.Opacity);
    }

    private void DrawItem(in RenderItem item)
    {
        if (item.Figure is { Body: not null }) { DrawFigurePart(item); return; }
        if (item.Pet is { Shape: { } pet }) { DrawPet(item, pet); return; }
        var m = item.Material;
        var colour = m.Color * m.Tint;
        if (lit)
        {
            Fit(m, m.Dissolve, item.Shape is PrimitiveShape.Box or PrimitiveShape.Plane);
            program.Emission(new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Emission.A));
            program.Flash(ShaderEffects.Amount(m.Flash));
            program.Dissolve(ShaderEffects.Amount(m.Dissolve));
            BindTexture(m);
        }
        else colour = m.EffectiveColor;
        if (item.Opacity < 1f) colour = colour.WithAlpha(colour.A * item.Opacity);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(colour);
        int s = (int)item.Shape;
        var mesh = pixelsPerUnit > 0f ? primitives.At(PrimitiveMeshes.LevelFor(item.World, eye, pixelsPerUnit), item.Shape) : meshes[s];
        Draw(mesh, RaylibSpace.Transform(meshBase[s] * item.World));
    }

    /// <summary>A merged scenery mesh: its colours are in its vertices, its places in world space, its faces all <paramref name="flat"/> or not.</summary>
    private void DrawMerged(Mesh mesh, Engine.Rendering.Material m, bool flat)
    {
        if (lit)
        {
            Fit(m, 0f, flat);
            program.Emission(new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Emission.A));
            program.Flash(0f);
            program.Dissolve(0f);
            BindTexture(m);
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        Draw(mesh, Matrix4x4.Identity);
    }

    /// <summary>
    /// One part of a figure with a body: its mesh carries its own colours, so the material gives
    /// only the tint, alpha and effects; glowing eyes shine with their own colour.
    /// </summary>
    private void DrawFigurePart(in RenderItem item)
    {
        var figure = item.Figure!;
        if (!ReferenceEquals(figure, lastFigure))
        {
            lastFigureMeshes = figures.Get(figure);
            lastFigure = figure;
        }
        var set = lastFigureMeshes!;
        int part = (int)item.Part;
        var m = item.Material;
        Mesh mesh;
        var glow = new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Emission.A);
        if (item.Part == FigurePart.Sword && figure.SwordShape is { } sword)
        {
            var meshes = figures.Sword(sword);
            mesh = meshes.Blade;
            DrawHilt(meshes.Hilt, item);
            if (m.Emission.A > 0.001f)
            {
                glow.W = MathF.Min(1f, glow.W * SwordGlowGain);
                swordGlows.Add((meshes.Glow, item.World, m.Emission));
            }
        }
        else if (item.Part == FigurePart.Helmet)
        {
            if (figure.HelmetLook is not { } helmet) return;
            mesh = figures.Helmet(helmet, figure.Body!.HeadSize);
        }
        else if (set.Has[part]) mesh = set.Parts[part];
        else return;
        var colour = m.Tint with { A = m.Color.A * m.Tint.A };
        if (item.Opacity < 1f) colour = colour.WithAlpha(colour.A * item.Opacity);
        if (lit)
        {
            Fit(m, m.Dissolve, small: true);
            BindTexture(m); // figures carry their colours in their meshes, never a ground texture
            program.Emission(item.Part == FigurePart.Eyes ? set.EyeGlow : glow);
            program.Flash(ShaderEffects.Amount(m.Flash));
            program.Dissolve(ShaderEffects.Amount(m.Dissolve));
        }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(colour);
        Draw(mesh, RaylibSpace.Transform(item.World));
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> with the material as it stands. In the game's frame the
    /// shader, once set, stays set from one draw to the next, and only what a draw changes is
    /// handed over (its colour, its places, its texture): raylib's own call switches the shader
    /// on and off and binds and unbinds everything around each one, which the GL, checking its
    /// state anew each time, feels at every one of a figure's parts. The same uniforms, the same
    /// picture.
    /// </summary>
    private void Draw(Mesh mesh, Matrix4x4 transform)
    {
        if (fitted && lit) DrawLean(mesh, transform);
        else Raylib.DrawMesh(mesh, material, transform);
    }

    private void DrawLean(Mesh mesh, Matrix4x4 transform)
    {
        int* locs = BeginLean();
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Raymath.MatrixMultiply(transform, Rlgl.GetMatrixTransform());
        int loc;
        if ((loc = locs[(int)ShaderLocationIndex.MatrixModel]) != -1) Rlgl.SetUniformMatrix(loc, model);
        if ((loc = locs[(int)ShaderLocationIndex.MatrixNormal]) != -1) Rlgl.SetUniformMatrix(loc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        Rlgl.EnableVertexArray(mesh.VaoId);
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// What every lean draw hands over besides its places: the shader set, the material's colour
    /// and its texture in unit 0. Gives the shader's locations.
    /// </summary>
    private int* BeginLean()
    {
        var shader = material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
        var diffuse = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        int loc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc != -1) Rlgl.SetUniform(loc, &diffuse, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id);
        int unit = 0;
        if ((loc = locs[(int)ShaderLocationIndex.MapAlbedo]) != -1) Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
        return locs;
    }

    private void DrawHilt(Mesh hilt, in RenderItem item)
    {
        var m = item.Material;
        if (lit) { Fit(m, m.Dissolve, small: true); BindTexture(m); SetEffects(Vector4.Zero, m.Flash, m.Dissolve); }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Tint with { A = m.Color.A * m.Tint.A });
        Draw(hilt, RaylibSpace.Transform(item.World));
    }

    private void DrawPet(in RenderItem item, PetShape pet)
    {
        var m = item.Material;
        if (lit) { Fit(m, m.Dissolve, small: true); BindTexture(m); SetEffects(new Vector4(m.Emission.R, m.Emission.G, m.Emission.B, m.Emission.A), m.Flash, m.Dissolve); }
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(m.Tint with { A = m.Color.A * m.Tint.A });
        Draw(figures.Pet(pet), RaylibSpace.Transform(item.World));
    }

    /// <summary>The shells round glowing blades, added onto what is drawn, last, so the glow lies over the scene.</summary>
    private void DrawSwordGlows()
    {
        if (swordGlows.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.DisableDepthMask();
        if (lit)
        {
            if (fitted) Use(programs[(int)fogPart]); // rounded shells, no texture
            program.TexScale(0f);
        }
        foreach (var (mesh, world, c) in swordGlows)
        {
            float k = MathF.Min(1f, c.A * SwordGlowGain);
            if (lit) SetEffects(new Vector4(c.R, c.G, c.B, 0.8f * k), 0f, 0f);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = RaylibSpace.Color(new Rgba(c.R * 0.3f, c.G * 0.3f, c.B * 0.3f, 0.55f * k));
            Raylib.DrawMesh(mesh, material, RaylibSpace.Transform(world));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndBlendMode();
        swordGlows.Clear();
    }

    private void SetEffects(Vector4 e, float flash, float dissolve)
    {
        program.Emission(e);
        program.Flash(MathUtil.Clamp01(flash));
        program.Dissolve(MathUtil.Clamp01(dissolve));
    }

    private void BindTexture(Engine.Rendering.Material m)
    {
        float scale = m.Texture != null && m.TextureScale > 0 ? m.TextureScale : 0f;
        program.TexScale(scale);
        if (m.Texture == null) return;
        var texture = scenery.TextureOf(m.Texture);
        if (texture.Id == lastTexture) return;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        lastTexture = texture.Id;
    }

    private static void DrawParticles(RenderSystem system)
    {
        // By index: a foreach over the read-only list would box its enumerator every frame.
        var bursts = system.ParticleBursts;
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            if (!burst.IsActiveAndEnabled) continue;
            var list = burst.Particles;
            for (int i = 0; i < list.Count; i++)
            {
                var p = list[i];
                Raylib.DrawCube(RaylibSpace.Point(p.Position), p.Size, p.Size, p.Size, RaylibSpace.Color(p.CurrentColor));
            }
        }
    }

    public void Dispose()
    {
        batch.Dispose();
        sky.Dispose();
        scenery.Dispose();
        primitives.Dispose();
        foreach (var s in new[] { PrimitiveShape.Box, PrimitiveShape.Plane })
            Raylib.UnloadMesh(meshes[(int)s]);
        figures.Dispose();
        views.Dispose();
        foreach (var p in programs.Concat(posed).Distinct()) p?.Dispose();
    }
}
