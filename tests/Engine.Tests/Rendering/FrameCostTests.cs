/*
 * Proves that a steady frame allocates no managed memory while lit meshes, shadows, a line, a
 * sprite, a render texture camera and 2D drawing are all active. The test builds the scene, runs
 * warm-up frames, then reads the thread's allocation counter around 60 frames in which things keep
 * moving. Overlay is a system in the draw phase that adds the 2D part to each frame.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("GPU")]
public sealed class FrameCostTests : GpuTest
{
    public FrameCostTests(GpuFixture gpu) : base(gpu) { }

    private sealed class Overlay : IFrameSystem
    {
        public Texture? Tex;
        public void Tick(Runtime rt)
        {
            // Push and pop must balance in each tick, or the clip would carry over into later
            // drawing.
            Draw2D.PushClip(new Rect(0, 0, 200, 200));
            Draw2D.FillRect(new Rect(10, 10, 50, 50), Color.Red);
            if (Tex != null) Draw2D.Sprite(Tex, new Rect(60, 10, 50, 50), new Rect(0, 0, 4, 4), Color.White, 30f, new Vector2(0.5f, 0.5f));
            Draw2D.PopClip();
        }
    }

    [Fact]
    public void Steady_frames_with_lit_meshes_shadows_lines_sprites_and_2d_allocate_nothing()
    {
        // A switch shared by all tests in the process, so the finally block turns it off even when
        // an assertion fails.
        Graphics.ShadowsEnabled = true;
        try
        {
            var camGo = new GameObject("cam");
            camGo.Transform.Position = new Vector3(0, 6, 9);
            camGo.Transform.LookAt(Vector3.Zero);
            camGo.AddComponent<Camera>();
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(-50, 20, 0);
            var tex = new Texture2D(new Image(4, 4, Color.Green));
            var lit = Material.Create("Lit", Color.FromHex("E2ACC7"), tex);
            var mesh = MeshFactory.Sphere(0.3f);
            MeshRenderer? moving = null;
            for (int i = 0; i < 50; i++)
            {
                var r = MeshRenderer.Create("m" + i, mesh, lit);
                // Ten columns from x = -5 to 4 and, by whole-number division, five rows from z =
                // -2 to 2. The last sphere, kept in moving, lands at (4, 2), where the loop below
                // bobs it.
                r.Transform.Position = new Vector3(i % 10 - 5, 0.5f, i / 10 - 2);
                moving = r;
            }
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(1, 0, 1) });
            line.Normal = Vector3.Zero; // camera-facing: rebuilt when the camera moves
            var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
            sprite.Billboard = true;
            using var rt = new RenderTexture(64, 64);
            var rtCam = new GameObject("rtcam").AddComponent<Camera>();
            rtCam.TargetTexture = rt;
            rtCam.Transform.Position = new Vector3(0, 1, 5);
            Rt.AddSystem(FramePhase.Draw, 200, new Overlay { Tex = tex });

            // Buffers and caches may fill in these frames, before the counter is read.
            Rt.StepFrames(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                camGo.Transform.Position = new Vector3(MathF.Sin(i * 0.1f), 6, 9);
                moving!.Transform.Position = new Vector3(4, 0.5f + 0.1f * MathF.Sin(i * 0.2f), 2); // the shadow map redraws

                // Changes the shared material each frame, so its update is part of the measured
                // cost.
                lit.MainTextureOffset = new Vector2(i * 0.01f, 0);
                Rt.Step(1f / 60f);
            }
            // Whole-number division: 0 means fewer than 60 bytes over all 60 frames together.
            long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 60;
            // The spheres share a mesh: the view and the picture draw them instanced (the still ones cast from the kept map).
            Assert.True(Graphics.Stats.InstancedCopies >= 50, $"only {Graphics.Stats.InstancedCopies} copies drawn instanced");
            Assert.Equal(0, perFrame);
        }
        finally { Graphics.ShadowsEnabled = false; }
    }
}
