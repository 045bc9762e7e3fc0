/*
 * Checks what is simulated or built anew for drawing: particles, line ribbons, queued meshes,
 * immediate lines and skinned meshes. The player advances 0.1 s a frame, so counts and positions
 * follow from the number of frames run. Emitter makes a particle system with a fixed seed, and
 * Snapshot copies its particles out for comparison. Geometry is checked either directly, through
 * the built or baked mesh, or by rendering with an orthographic camera that sees two units across
 * and reading pixels back.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;
using static Platform.Tests.Graphics.RenderScene;

namespace Platform.Tests.Graphics;

public sealed class DrawnEffectsTests : IDisposable
{
    /// <summary>
    /// The frame step of 0.1 s is built into the expected counts: at 20 a second an emitter gives 2
    /// particles a frame. Changing the step changes nearly all numbers in the particle tests.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    private static ParticleSystem Emitter(uint seed, float rate = 20f)
    {
        var so = new SceneObject("fx");
        var ps = so.AddComponent<ParticleSystem>();
        // The automatic seed has to be off, or the fixed one would not make runs repeatable.
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = seed;
        ps.RateOverTime = rate;
        ps.StartLifetime = 1f;
        ps.Duration = 2f;
        ps.Loop = false;
        ps.StartSpeed = new MinMax(1f, 3f);
        // Starts the run again once seed, rate and duration are set, so that it begins at time
        // zero with these values. Tests that later change the start delay or bursts at time zero
        // do the same.
        ps.Stop();
        ps.Play();
        return ps;
    }

    private static Particle[] Snapshot(ParticleSystem ps)
    {
        // Sized by the live count, so the array has no empty entries at the end that would disturb
        // comparisons.
        var all = new Particle[ps.ParticleCount];
        ps.GetParticles(all);
        return all;
    }

    [Fact]
    public void A_seeded_emitter_repeats_its_counts_and_positions_and_its_particles_die_with_their_lifetime()
    {
        var ps = Emitter(7);
        var counts = new List<int>();
        for (var i = 0; i < 35; i++)
        {
            _player.RunFrames(1);
            counts.Add(ps.ParticleCount);
        }
        // 20 a second for 2 s, each living 1 s: the count climbs to 20, holds, then drains after emission ends.
        Assert.Equal(new[] { 2, 4, 6, 8, 10 }, counts.Take(5));
        // Index 12 is frame 13, or 1.3 s: particles now die as fast as new ones come, 20 a second
        // for 1 s. Index 19 is the end of emission at 2 s, and by index 31, at 3.2 s, even the
        // last one has outlived its second.
        Assert.Equal(20, counts[12]);
        Assert.Equal(20, counts[19]);
        Assert.Equal(0, counts[31]);
        Assert.False(ps.IsAlive());

        // The three run side by side through the same frames, so the seed is the only thing that
        // differs between them.
        var first = Emitter(7);
        var second = Emitter(7);
        var other = Emitter(8);
        _player.RunFrames(5);
        Assert.Equal(Snapshot(first).Select(p => p.Position), Snapshot(second).Select(p => p.Position));
        Assert.NotEqual(Snapshot(first).Select(p => p.Position), Snapshot(other).Select(p => p.Position));
        // A cone of 25 degrees throws every particle upward at 1 to 3 units a second.
        Assert.All(Snapshot(first), p => Assert.InRange(p.Velocity.Length(), 1f - 1e-4f, 3f + 1e-4f));
        // The cosine of 25 degrees is about 0.906, so even a particle on the edge of the cone has
        // more than 0.9 of its speed along y.
        Assert.All(Snapshot(first), p => Assert.True(p.Velocity.Y > 0.9f * p.Velocity.Length()));
    }

    [Fact]
    public void Emission_off_emits_nothing_and_a_start_delay_holds_the_first_cycle_back()
    {
        var off = Emitter(3);
        off.EmissionEnabled = false;
        // The burst falls due at 0.5 s, within the five frames run below, and must be held back by
        // the switch like the steady rate.
        off.Bursts.Add(new ParticleBurst(0.5f, 10));
        var late = Emitter(3);
        late.Stop();
        late.StartDelay = 0.3f;
        late.Play();
        _player.RunFrames(3);
        Assert.Equal(0, off.ParticleCount);
        Assert.Equal(0, late.ParticleCount);
        // The delay uses up the first three frames without moving the emitter's clock. The two
        // frames after it give 2 * 2 = 4 particles.
        Assert.Equal(0f, late.Time);
        _player.RunFrames(2);
        Assert.Equal(4, late.ParticleCount);
        Assert.Equal(0, off.ParticleCount);
    }

    [Fact]
    public void Bursts_clear_the_cap_and_gravity_shape_the_particles()
    {
        var ps = Emitter(3, rate: 0f);
        ps.Bursts.Add(new ParticleBurst(0f, 30));
        ps.Bursts.Add(new ParticleBurst(0.25f, 5));
        ps.MaxParticles = 32;
        ps.Stop();
        ps.Play();
        _player.RunFrames(1);
        Assert.Equal(30, ps.ParticleCount);
        _player.RunFrames(2);
        // The second burst falls due by 0.3 s with 30 particles alive. The cap of 32 lets only 2
        // of its 5 through.
        Assert.Equal(32, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // A direct Emit adds particles at once, without a frame and although the rate is zero.
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);

        var falling = Emitter(5, rate: 0f);
        falling.StartSpeed = 0f;
        falling.GravityModifier = 1f;
        falling.Shape = ParticleShape.Point;
        falling.Emit(1);
        _player.RunFrames(5);
        // The speed grows before the particle moves, so the first frame already moves it with 0.1
        // s of gravity: 9.81 * 1.5 * 0.1 = 1.4715 downwards. Moving first would give a sum of 1.0
        // and 0.981.
        Assert.Equal(-9.81f * (0.1f + 0.2f + 0.3f + 0.4f + 0.5f) * 0.1f, Snapshot(falling)[0].Position.Y, 3);
    }

    [Fact]
    public void A_looping_emitter_starts_each_cycle_again_with_its_bursts()
    {
        var ps = Emitter(4, rate: 10f);
        ps.Loop = true;
        ps.Duration = 0.5f;
        // Longer than the test runs, so no particle dies and the count is simply what was emitted.
        ps.StartLifetime = 5f;
        ps.Bursts.Add(new ParticleBurst(0.2f, 3));
        _player.RunFrames(10);   // two cycles of 0.5 s: 5 from the rate and 3 from the burst in each
        Assert.Equal(16, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        Assert.Equal(0f, ps.Time, 4);
        _player.RunFrames(3);
        Assert.Equal(0.3f, ps.Time, 4);
        // Three more frames add 3 from the rate and, as the new cycle passes 0.2 s, another burst
        // of 3: 16 + 6 = 22.
        Assert.Equal(22, ps.ParticleCount);
    }

    [Fact]
    public void World_space_particles_are_placed_and_thrown_in_the_world_and_local_ones_in_the_emitter()
    {
        ParticleSystem Straight(ParticleSpace space)
        {
            var ps = Emitter(6, rate: 0f);
            ps.SimulationSpace = space;
            // No radius and no angle take the chance out of the shape: the particle starts at the
            // emitter and leaves exactly along its +Y.
            ps.ShapeRadius = 0f;
            ps.ShapeAngle = 0f;
            ps.StartSpeed = 2f;
            // The pose must be set before Emit, because a world-space particle gets its place and
            // direction when it is born.
            ps.Transform.Position = new Vector3(3f, 0f, 0f);
            ps.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);   // the emitter's +Y points along world -X
            ps.Emit(1);
            return ps;
        }
        var world = Snapshot(Straight(ParticleSpace.World))[0];
        var local = Snapshot(Straight(ParticleSpace.Local))[0];
        Assert.True(Vector3.Distance(new Vector3(3f, 0f, 0f), world.Position) < 1e-4f, $"{world.Position}");
        Assert.True(Vector3.Distance(new Vector3(-2f, 0f, 0f), world.Velocity) < 1e-4f, $"{world.Velocity}");
        Assert.Equal(Vector3.Zero, local.Position);
        Assert.True(Vector3.Distance(new Vector3(0f, 2f, 0f), local.Velocity) < 1e-4f, $"{local.Velocity}");

        // Gravity pulls down the world: in the turned emitter's own axes that is along its -X.
        var falling = Straight(ParticleSpace.Local);
        // Straight has already emitted one particle at speed 2; it is cleared and replaced by a
        // resting one, so that only gravity moves it.
        falling.StartSpeed = 0f;
        falling.Clear();
        falling.Emit(1);
        falling.GravityModifier = 1f;
        _player.RunFrames(1);
        var p = Snapshot(falling)[0];
        // One frame of gravity is 9.81 * 0.1 * 0.1 = 0.098 units, well beyond the limit of 0.05,
        // and nothing may appear along y.
        Assert.True(p.Position.X < -0.05f && MathF.Abs(p.Position.Y) < 1e-4f, $"{p.Position}");
    }

    [Fact]
    public void Play_stop_and_clear_reach_the_descendants_unless_asked_not_to()
    {
        var parent = Emitter(1);
        var child = Emitter(2);
        child.Transform.SetParent(parent.Transform, false);
        child.SceneObject.SetActive(false);   // inactive ones are reached too
        parent.Stop();
        Assert.False(child.IsEmitting);
        // Starts the parent alone, to show that the child stays stopped until the next call, which
        // includes it.
        parent.Play(withChildren: false);
        Assert.False(child.IsEmitting);
        parent.Play();
        Assert.True(child.IsEmitting);
        child.SceneObject.SetActive(true);
        _player.RunFrames(2);
        // No frame ran while the child was inactive, so both count the same two frames at 2
        // particles each.
        Assert.Equal((4, 4), (parent.ParticleCount, child.ParticleCount));

        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
        parent.Clear(withChildren: false);
        Assert.Equal((0, 4), (parent.ParticleCount, child.ParticleCount));
        // Alone the parent is finished, being stopped and empty. Asked together with its children
        // it still counts as alive, because the child goes on.
        Assert.False(parent.IsAlive(withChildren: false));
        Assert.True(parent.IsAlive());
        parent.Clear();
        Assert.Equal(0, child.ParticleCount);
        Assert.True(child.IsEmitting);   // clearing keeps it emitting
    }

    [Fact]
    public void Particles_draw_as_billboards_with_their_colour()
    {
        var target = new RenderTexture(32, 32, 24);
        var cam = OrthoCamera(target, Color.Black);
        var ps = Emitter(11, rate: 0f);
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = 0f;
        ps.StartSize = 1f;
        ps.StartColor = Color.Green;
        ps.SceneObject.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material { RenderQueue = 3000 };
        ps.Emit(1);
        cam.Render();
        var pixels = ReadBack(target);
        AssertColor(new Color32(0, 255, 0, 255), pixels.GetPixel32(16, 16));
        // 32 pixels for 2 units is 16 a unit, so a particle of size 1 at the centre covers pixels
        // 8 to 23. This is its corner, and column 7 is the first one outside.
        AssertColor(new Color32(0, 255, 0, 255), pixels.GetPixel32(8, 23));
        AssertColor(new Color32(0, 0, 0, 255), pixels.GetPixel32(7, 16));
    }

    [Fact]
    public void A_line_draws_a_ribbon_of_its_widths_and_colours_facing_the_camera()
    {
        var target = new RenderTexture(32, 32, 24);
        var cam = OrthoCamera(target, Color.Black);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(0, new Vector3(-1f, 0f, 0f));
        line.SetPosition(1, new Vector3(1f, 0f, 0f));
        // Index 2 is past the two positions and has no effect: GetPositions below still returns 2.
        line.SetPosition(2, Vector3.One);
        line.StartWidth = 0.25f;
        line.EndWidth = 1f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        cam.Render();
        var pixels = ReadBack(target);
        // At the left the line is 4 pixels high and red; at the right 16 high and blue.
        Assert.Equal(4, Enumerable.Range(0, 32).Count(y => pixels.GetPixel32(0, y).R > 0));
        Assert.Equal(16, Enumerable.Range(0, 32).Count(y => pixels.GetPixel32(31, y).B > 0));
        Assert.True(pixels.GetPixel32(0, 16).R > 240);
        Assert.True(pixels.GetPixel32(31, 16).B > 240);
        Assert.Equal(2, line.GetPositions(new Vector3[5]));

        // Seen from behind, the ribbon still faces the camera (it is drawn even with back faces culled).
        line.SharedMaterial = new Material { RenderQueue = 3000 };
        // Behind the line and turned half round, the camera looks along -z at the other side of
        // the ribbon.
        cam.Transform.Position = new Vector3(0f, 0f, 10f);
        cam.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        cam.Render();
        Assert.True(ReadBack(target).GetPixel32(16, 16).R > 0);
    }

    private static void NearPoint(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_line_keeps_its_points_and_builds_its_ribbon_along_them_in_world_or_object_space_and_round_a_loop()
    {
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 0f)]);
        Assert.Equal(3, line.PositionCount);
        // Shrinking discards the point for good; growing again does not bring (2, 2, 0) back, so
        // it is set anew below.
        line.PositionCount = 2;   // drops the last point
        line.PositionCount = 3;   // and grows again at the origin
        Assert.Equal((new Vector3(2f, 0f, 0f), Vector3.Zero), (line.GetPosition(1), line.GetPosition(2)));
        line.SetPosition(2, new Vector3(2f, 2f, 0f));

        line.StartWidth = 0.2f;
        line.EndWidth = 0.6f;
        line.StartColor = Color.Red;
        line.EndColor = new Color(0f, 0f, 1f, 0f);
        var mesh = line.MeshFor(null, out _)!;
        // Two vertices a point, one on each side of the line: point i owns 2i and 2i + 1, and
        // their midpoint is the point itself.
        Assert.Equal(6, mesh.Vertices.Length);
        // The middle point: half way in width, colour and texture coordinate.
        Assert.Equal(0.4f, Vector3.Distance(mesh.Vertices[2], mesh.Vertices[3]), 4);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.5f), mesh.Colors[3]);
        Assert.Equal((new Vector2(0.5f, 0f), new Vector2(0.5f, 1f)), (mesh.Uv[2], mesh.Uv[3]));
        Assert.Equal(0.6f, Vector3.Distance(mesh.Vertices[4], mesh.Vertices[5]), 4);
        NearPoint(new Vector3(2f, 2f, 0f), (mesh.Vertices[4] + mesh.Vertices[5]) / 2f);

        // A loop comes back to the first point; the share along the line counts the closing leg.
        line.Loop = true;
        mesh = line.MeshFor(null, out _)!;
        // The first point is repeated at the end, giving 4 pairs of vertices.
        Assert.Equal(8, mesh.Vertices.Length);
        NearPoint(Vector3.Zero, (mesh.Vertices[6] + mesh.Vertices[7]) / 2f);
        // The share goes by number of legs, not by length: point 1 is one leg of three. By length
        // it would be 2 / (2 + 2 + 2.83), about 0.29.
        Assert.Equal(1f / 3f, mesh.Uv[2].X, 5);

        // Points in the object's space follow the object.
        line.Loop = false;
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(10f, 0f, 0f);
        line.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        mesh = line.MeshFor(null, out _)!;
        // The last point (2, 2, 0) is doubled by the scale and then moved by 10 along x.
        NearPoint(new Vector3(14f, 4f, 0f), (mesh.Vertices[4] + mesh.Vertices[5]) / 2f);
        line.PositionCount = 1;
        // One point makes no ribbon, and callers get null, not an empty mesh.
        Assert.Null(line.MeshFor(null, out _));
    }

    [Fact]
    public void Queued_meshes_draw_in_this_frame_only_and_immediate_lines_after_the_scene()
    {
        var target = new RenderTexture(32, 32, 24, name: "queued");
        var cam = OrthoCamera(target, Color.Black);
        var mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var material = new Material { Color = Color.Yellow };
        var lines = 0;
        Camera.PostRender += c =>
        {
            // Counts the callbacks; after two frames the total must be 2, so the lines are asked
            // for again in each frame.
            lines++;
            Rendering.BeginLines();
            Rendering.LineColor(Color.Cyan);
            Rendering.LineVertex(new Vector3(-1f, 0.9f, 0f));
            Rendering.LineVertex(new Vector3(1f, 0.9f, 0f));
            Rendering.EndLines();
        };
        Rendering.DrawMesh(mesh, Matrix4x4.Identity, material, 0);
        // Three copies are queued, but this one is meant for another camera and the next one is on
        // layer 5. The mask of 1 below lets only layer 0 through, so a single draw reaches the
        // target.
        Rendering.DrawMesh(mesh, Matrix4x4.Identity, material, 0, camera: OrthoCamera(null, Color.Black, "other"));
        Rendering.DrawMesh(mesh, Matrix4x4.Identity, material, 5);
        cam.CullingMask = 1;
        Device.ClearCommands();
        _player.RunFrames(1);
        var pixels = ReadBack(target);
        AssertColor(new Color32(255, 255, 0, 255), pixels.GetPixel32(16, 16));
        // A line at y = 0.9 falls in row 1.9 * 16 = 30.4, thus row 30, clear of the quad in rows 8
        // to 23.
        AssertColor(new Color32(0, 255, 255, 255), pixels.GetPixel32(5, 30));
        Assert.Single(Device.Commands, c => c.Kind == GraphicsCommandKind.DrawMesh && c.Target == "queued");
        // The queue is emptied by the frame; the next frame must show only the background where
        // the quad was.
        Assert.Equal(0, Rendering.QueuedMeshCount);

        _player.RunFrames(1);
        AssertColor(new Color32(0, 0, 0, 255), ReadBack(target).GetPixel32(16, 16));
        Assert.Equal(2, lines);
    }

    [Fact]
    public void A_skinned_mesh_bakes_its_pose_in_the_renderer_space_and_draws_its_sub_meshes()
    {
        var root = new SceneObject("role");
        // The offset of 10 must not appear in the baked vertices, which are in the renderer's
        // space, but it does appear in the drawn picture.
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var bone = new SceneObject("bone");
        bone.Transform.Parent = root.Transform;
        bone.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        var mesh = new Mesh("body")
        {
            Vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f)],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            Uv = [new(0f, 0f), new(0f, 1f), new(1f, 0f), new(1f, 1f)],
            Colors = [Color.Red, Color.Green, Color.Blue, Color.White],
        };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([2, 1, 3], 1);
        // The first two vertices follow the root, the last one the bone, and the third is split
        // evenly, which makes it the one that tests blending.
        mesh.BoneWeights = [new(0, 1f), new(0, 1f), new(0, 0.5f, 1, 0.5f), new(1, 1f)];
        // Mesh space to bone space at bind time: the root sat on the renderer, the bone one unit along x.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(-1f, 0f, 0f)];
        var skinned = root.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        // The order has to match both the bind poses and the bone numbers in the weights.
        skinned.Bones = [root.Transform, bone.Transform];
        skinned.SharedMaterials = [new Material(), new Material()];

        // The bone turned a quarter about z and moved to (1, 2): the bind pose comes first, then the bone.
        bone.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        bone.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var baked = new Mesh();
        skinned.BakeMesh(baked);
        // Vertex 3 at (1, 1) becomes (0, 1) in the bone's space, turns to (-1, 0) and moves to (0,
        // 2). Vertex 2 stays at (1, 0) for the root and goes to (1, 2) for the bone, so the even
        // mix is (1, 1).
        AssertNear([new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 1f, 0f), new(0f, 2f, 0f)], baked.Vertices);
        // Normals turn without moving and come out of a mix unit long.
        var half = MathF.Sqrt(0.5f);
        AssertNear([Vector3.UnitX, Vector3.UnitX, new(half, half, 0f), Vector3.UnitY], baked.Normals);
        Assert.Equal(mesh.Uv, baked.Uv);
        Assert.Equal(mesh.Colors, baked.Colors);
        Assert.Equal(2f, baked.Bounds.Max.Y, 4);
        Assert.Equal((2, 3, 3), (baked.SubMeshCount, baked.GetTriangles(0).Length, baked.GetTriangles(1).Length));
        // Baking writes into the other mesh; the shared source keeps its own triangles.
        Assert.Equal(6, mesh.Triangles.Length);

        var target = new RenderTexture(8, 8, 24);
        var cam = OrthoCamera(target, Color.Black);
        // Two units square over 8 pixels, from (9.5, 0) in the world.
        cam.Transform.Position = new Vector3(10.5f, 1f, -10f);
        Device.ClearCommands();
        cam.Render();
        // One draw for each of the two sub-meshes, logged under the object's name.
        Assert.Equal(2, Device.Commands.Count(c => c.Kind == GraphicsCommandKind.DrawMesh && c.Detail == "role"));
        // The drawn shape is the pose: (10.1, 1.4) lies in it, (10.9, 0.4) only in the mesh as modelled.
        var pixels = ReadBack(target);
        // Pixel (2, 5) has its centre at (9.5 + 2.5 / 4, 5.5 / 4), about (10.1, 1.4). Vertex
        // colours blend across the triangles, so the check only asks for something other than
        // black.
        Assert.NotEqual(0, pixels.GetPixel32(2, 5).R + pixels.GetPixel32(2, 5).G + pixels.GetPixel32(2, 5).B);
        AssertColor(new Color32(0, 0, 0, 255), pixels.GetPixel32(5, 1));

        // Back in the bind pose, the next frame draws the mesh as modelled.
        bone.Transform.LocalRotation = Quaternion.Identity;
        // The bone returns to where the bind pose assumed it, so both matrices cancel out, and the
        // two pixels swap roles after the next frame.
        bone.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        _player.RunFrames(1);
        pixels = ReadBack(target);
        AssertColor(new Color32(0, 0, 0, 255), pixels.GetPixel32(2, 5));
        Assert.NotEqual(0, pixels.GetPixel32(5, 1).R + pixels.GetPixel32(5, 1).G + pixels.GetPixel32(5, 1).B);

        // Without bones the bake is the mesh as it is.
        skinned.Bones = [];
        skinned.BakeMesh(baked);
        Assert.Equal(mesh.Vertices, baked.Vertices);
    }

    private static void AssertNear(Vector3[] expected, Vector3[] actual)
    {
        // Comparing lengths first reports a wrong vertex count clearly and keeps the loop from
        // running past the shorter array.
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"Vertex {i}: expected {expected[i]}, got {actual[i]}.");
    }
}
