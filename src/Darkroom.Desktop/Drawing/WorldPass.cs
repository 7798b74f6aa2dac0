using System.Numerics;
using Darkroom.Desktop.Host;
using Darkroom.Engine.Rendering;
using Darkroom.Engine.Scene;
using Raylib_cs;
using EngineColor = Darkroom.Engine.Mathematics.Color;
using EngineMaterial = Darkroom.Engine.Rendering.Material;

namespace Darkroom.Desktop.Drawing;

/// <summary>
/// Draws what every screen camera sees, lowest depth first: clears as the camera says, then its renderers
/// by sorting order and farthest first, each submesh with its material's program. Cameras with a target
/// texture are left to the engine, which renders them on demand.
/// </summary>
internal sealed unsafe class WorldPass : IDrawPass, IDisposable
{
    /// <summary>The material float that turns off back-face culling when 0, as in the engine's own rasterizer.</summary>
    public const string CullProperty = "_Cull";

    // the engine's clip depth runs 0 … 1 and OpenGL's −1 … 1: z' = 2z − w
    private static readonly Matrix4x4 glDepth = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    private readonly ShaderLibrary shaders;
    private readonly TextureCache textures;
    private readonly MeshCache meshes;
    private readonly List<(Renderer Renderer, float Distance, int Order)> queue = new();
    private Raylib_cs.Material material;

    public WorldPass(ShaderLibrary shaders, TextureCache textures, MeshCache meshes)
    {
        this.shaders = shaders;
        this.textures = textures;
        this.meshes = meshes;
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>True when at least one screen camera cleared the screen this frame.</summary>
    public bool ClearedThisFrame { get; private set; }

    public void Draw(Runtime runtime)
    {
        ClearedThisFrame = false;
        var screenModelView = Rlgl.GetMatrixModelview();
        var screenProjection = Rlgl.GetMatrixProjection();
        var cameras = Camera.AllCameras;
        var any = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture != null || camera.SceneObject.Runtime != runtime) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                any = true;
            }
            DrawCamera(camera);
        }
        if (!any) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixModelView(screenModelView);
        Rlgl.SetMatrixProjection(screenProjection);
    }

    public void Dispose()
    {
        // the shader belongs to the library and the textures to the cache: detach before unloading
        material.Shader = default;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(material);
    }

    private void DrawCamera(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Raylib.ClearBackground(ToNative(camera.BackgroundColor));
                ClearedThisFrame = true;
                break;
            case CameraClearFlags.DepthOnly:
                GlNative.ClearDepth();
                break;
        }
        var view = camera.ViewMatrix;
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * glDepth));
        if (camera.DepthTest)
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
        }
        else
        {
            Rlgl.DisableDepthTest();
        }

        Collect(camera, view);
        foreach (var (renderer, _, _) in queue) DrawRenderer(renderer);
        queue.Clear();
    }

    private void Collect(Camera camera, Matrix4x4 view)
    {
        var renderers = Renderer.All;
        var mask = camera.CullingMask;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!mask.Contains(renderer.SceneObject.Layer) || renderer.DrawnMesh == null) continue;
            var bounds = renderer.Bounds;
            var distance = bounds.IsEmpty ? 0f : Vector3.Transform(bounds.Center, view).Z;
            queue.Add((renderer, distance, i));
        }
        queue.Sort(static (a, b) =>
        {
            var bySorting = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (bySorting != 0) return bySorting;
            var byDistance = b.Distance.CompareTo(a.Distance);
            return byDistance != 0 ? byDistance : a.Order.CompareTo(b.Order);
        });
    }

    private void DrawRenderer(Renderer renderer)
    {
        var mesh = renderer.DrawnMesh!;
        var model = Matrix4x4.Transpose(renderer.Transform.LocalToWorld);
        for (var submesh = 0; submesh < mesh.SubMeshCount; submesh++)
        {
            var gpu = meshes.Get(mesh, submesh);
            if (gpu == null) continue;
            var source = renderer.GetSharedMaterial(submesh);
            var program = shaders.For(source?.ShaderName ?? Renderer.DefaultShaderName);
            Bind(program, source);
            Raylib.DrawMesh(gpu.Native, material, model);
        }
    }

    private void Bind(ShaderProgram program, EngineMaterial? source)
    {
        material.Shader = program.Shader;
        var texture = source?.MainTexture;
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture == null ? textures.White : textures.Get(texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;

        var shader = program.Shader;
        var tint = (source?.GetColor(EngineMaterial.ColorProperty) ?? EngineColor.White).ToVector4();
        Raylib.SetShaderValue(shader, program.Tint, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, program.Brightness, source?.GetFloat(ShaderUniforms.Brightness, 1f) ?? 1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, program.Transparency, source?.GetFloat(ShaderUniforms.Transparency, 1f) ?? 1f, ShaderUniformDataType.Float);
        var scale = source?.MainTextureScale ?? Vector2.One;
        var offset = source?.MainTextureOffset ?? Vector2.Zero;
        Raylib.SetShaderValue(shader, program.UvTransform, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);

        // the engine's front faces run clockwise on screen, OpenGL's counter-clockwise: cull OpenGL's front
        if (source != null && source.GetFloat(CullProperty, 2f) == 0f)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0);
        }
    }

    internal static Raylib_cs.Color ToNative(EngineColor c) =>
        new((byte)Math.Clamp(MathF.Round(c.R * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0f, 255f),
            (byte)Math.Clamp(MathF.Round(c.B * 255f), 0f, 255f), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0f, 255f));
}
