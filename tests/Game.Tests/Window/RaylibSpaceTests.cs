using System.Numerics;
using Engine;
using Engine.RaylibHost;
using Raymath = Raylib_cs.Raymath;

namespace Game.Tests;

/// <summary>
/// The game is left-handed and Raylib right-handed. These run Raylib's own camera maths (no window
/// needed) on what the backend hands it, and check the picture matches the game's idea of the
/// screen: same place for every point, front faces still in front, picking rays through what is drawn.
/// </summary>
public sealed class RaylibSpaceTests
{
    const int Width = 1280, Height = 720;

    public static TheoryData<float, float, float, float, float, bool> Cameras => new()
    {
        // position x, y, z; pitch; yaw; orthographic
        { 0, 2, -10, 10, 0, false },
        { 7, 4, -6, 20, -50, false },
        { -5, 1, 8, -5, 150, false },
        { 3, 6, 2, 60, 250, true },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Raylib_draws_every_point_where_the_game_expects_it_and_picking_rays_pass_through_it(float x, float y, float z, float pitch, float yaw, bool ortho)
    {
        var world = new World(seed: 1);
        var camera = MakeCamera(world, new Vector3(x, y, z), pitch, yaw, ortho);
        var model = Matrix4x4.CreateScale(1.5f, 0.7f, 2f) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(15, 40, -20)) * Matrix4x4.CreateTranslation(1, 0.5f, 2);
        var random = new Random(5);
        for (int i = 0; i < 50; i++)
        {
            var local = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            var worldPoint = Vector3.Transform(local, model);
            // Raylib draws the mirrored vertex through the converted model matrix and its own camera.
            var drawn = RaylibScreen(camera, model, RaySpace.ToRaylib(local));
            var expected = camera.WorldToScreenPoint(worldPoint);
            Assert.True(expected.Z > 0, "test points should be in front of the camera");
            Assert.Equal(expected.X, drawn.X, 0.05f);
            Assert.Equal(expected.Y, drawn.Y, 0.05f);

            var ray = camera.ScreenPointToRay(new Vector2(expected.X, expected.Y));
            var (origin, direction) = (ray.Origin, ray.Direction);
            var toPoint = worldPoint - origin;
            var offRay = toPoint - direction * Vector3.Dot(toPoint, direction);
            Assert.True(offRay.Length() < 1e-3f, $"picking ray misses the point by {offRay.Length()}");
        }
    }

    [Fact]
    public void The_games_right_is_raylibs_right()
    {
        var world = new World(seed: 1);
        var camera = MakeCamera(world, new Vector3(0, 0, -10), 0, 0, false);
        var right = RaylibScreen(camera, Matrix4x4.Identity, RaySpace.ToRaylib(new Vector3(1, 0, 0)));
        var up = RaylibScreen(camera, Matrix4x4.Identity, RaySpace.ToRaylib(new Vector3(0, 1, 0)));
        Assert.True(right.X > Width / 2f + 10, "+x should show right of centre");
        Assert.True(up.Y > Height / 2f + 10, "+y should show above centre (bottom-left origin)");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_front_face_of_a_custom_mesh_stays_a_front_face_for_OpenGL(bool mirroredObject)
    {
        var world = new World(seed: 1);
        var camera = MakeCamera(world, new Vector3(0, 1, -6), 5, 10, false);
        // Clockwise on the game's screen seen from the camera: the game's front face.
        var vertices = new[] { new Vector3(-1, 0, 0), new Vector3(0, 1.5f, 0), new Vector3(1, 0, 0) };
        var mesh = Mesh.Custom(vertices, [0, 1, 2]);
        var model = mirroredObject ? Matrix4x4.CreateScale(-1, 1, 1) : Matrix4x4.Identity;
        var gameScreen = vertices.Select(v => camera.WorldToScreenPoint(Vector3.Transform(v, model))).ToArray();
        bool gameFront = SignedArea(gameScreen[0], gameScreen[1], gameScreen[2]) < 0;
        Assert.Equal(!mirroredObject, gameFront);

        var (rv, rn, _, rt, _, _) = MeshCache.ToRaylibSpace(mesh);
        var glScreen = rt.Select(i => RaylibScreen(camera, model, rv[i])).ToArray();
        bool glFront = SignedArea(glScreen[0], glScreen[1], glScreen[2]) > 0;
        // A mirrored object is drawn with front-face culling instead, so its faces flip here by design.
        Assert.Equal(gameFront, glFront);

        // The normal the game computed still faces the camera after the conversion.
        var eye = RaySpace.ToRaylib(camera.Transform.Position);
        var p = Vector3.Transform(rv[0], Matrix4x4.Transpose(RaySpace.ModelMatrix(Matrix4x4.Identity)));
        Assert.True(Vector3.Dot(rn[0], eye - p) > 0);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, null)]
    [InlineData(new int[0], "has no triangles")]
    [InlineData(new[] { 0, 1, 2, 0 }, "has a triangle list that is not a multiple of 3")]
    [InlineData(new[] { 0, 1, 3 }, "refers to vertex 3 of 3")]
    [InlineData(new[] { 0, -1, 2 }, "refers to vertex -1 of 3")]
    public void A_custom_mesh_with_bad_triangles_is_refused_before_it_reaches_the_GPU(int[] triangles, string? fault)
    {
        var mesh = new Mesh(MeshShape.Custom) { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = triangles };
        Assert.Equal(fault, MeshCache.Fault(mesh));
    }

    [Theory]
    [InlineData("https://example.test/page?a=1&b=2", true)]
    [InlineData("http://example.test/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.test", false)]
    [InlineData("", false)]
    public void Only_web_links_are_handed_to_the_desktop_opener(string url, bool opened)
    {
        Assert.Equal(opened, RaylibHost.IsWebLink(url, out _));
    }

    [Fact]
    public void The_link_reaches_the_opener_as_one_argument_without_a_shell()
    {
        const string url = "https://example.test/a b;rm -rf ~ $(id)";
        var start = RaylibHost.Opener(url);
        Assert.False(start.UseShellExecute);
        Assert.Equal(url, start.ArgumentList[^1]);
    }

    static Camera MakeCamera(World world, Vector3 position, float pitch, float yaw, bool ortho)
    {
        var o = world.Create("Camera");
        o.Transform.Position = position;
        o.Transform.Rotation = MathEx.Euler(pitch, yaw, 0);
        var camera = o.AddComponent(new Camera { FieldOfView = 50, NearClip = 0.3f, FarClip = 300, Orthographic = ortho, OrthographicSize = 6 });
        // Test points lie around the origin; turn the camera to face it.
        o.Transform.LookAt(new Vector3(1, 0.5f, 2));
        return camera;
    }

    /// <summary>Where Raylib's pipeline puts a Raylib-space local vertex, in bottom-left screen pixels.</summary>
    static Vector2 RaylibScreen(Camera camera, Matrix4x4 gameModel, Vector3 local)
    {
        var t = camera.Transform;
        var eye = RaySpace.ToRaylib(t.Position);
        var view = Raymath.MatrixLookAt(eye, RaySpace.ToRaylib(t.Position + t.Forward), RaySpace.ToRaylib(t.Up));
        float aspect = Width / (float)Height;
        Matrix4x4 projection;
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize, right = top * aspect;
            projection = Raymath.MatrixOrtho(-right, right, -top, top, camera.NearClip, camera.FarClip);
        }
        else projection = Raymath.MatrixPerspective(camera.FieldOfView * MathEx.Deg2Rad, aspect, camera.NearClip, camera.FarClip);
        // Raylib's matrices act on column vectors; System.Numerics applies row vectors, hence the transposes.
        var p = new Vector4(local, 1);
        p = Vector4.Transform(p, Matrix4x4.Transpose(RaySpace.ModelMatrix(gameModel)));
        p = Vector4.Transform(p, Matrix4x4.Transpose(view));
        p = Vector4.Transform(p, Matrix4x4.Transpose(projection));
        return new Vector2((p.X / p.W + 1) * 0.5f * Width, (p.Y / p.W + 1) * 0.5f * Height);
    }

    static float SignedArea(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
    static float SignedArea(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
