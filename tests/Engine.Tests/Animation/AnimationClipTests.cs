/*
 * Checks what sampling an animation clip at a given time writes into a small object tree. Each
 * test builds a tree and a clip with the fluent track methods, calls SampleAt with a root
 * transform and a time, then reads the transforms, components or materials back. No player or
 * frame stepping is involved, so a result depends only on the clip, the root and the time passed.
 * Track paths are resolved from that root, and an empty path means the root itself.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationClipTests : TestRuntime
{
    private sealed class Tint : Component, IAnimatable
    {
        public Vector4 Value = new(1, 1, 1, 1);
        public float Glow;
        /// <summary>
        /// Glow travels in X of the vector. The out value is filled with it for an unknown name
        /// too, so only the return value tells whether the property exists.
        /// </summary>
        public bool TryGetAnimated(string property, out Vector4 value)
        {
            value = property == "_Color" ? Value : new Vector4(Glow, 0, 0, 0);
            return property is "_Color" or "glow";
        }
        public void SetAnimated(string property, Vector4 value) { if (property == "_Color") Value = value; else Glow = value.X; }
    }

    /// <summary>
    /// Builds rig/Body/Arm. The root's own name is not part of a track path, which is why clips say
    /// "Body/Arm".
    /// </summary>
    private static (GameObject Root, Transform Arm) Rig()
    {
        var root = new GameObject("rig");
        var body = new GameObject("Body", root.Transform);
        var arm = new GameObject("Arm", body.Transform);
        return (root, arm.Transform);
    }

    [Theory]
    // interpolation, time, expected x
    [InlineData("linear", 0f, 0f)]
    [InlineData("linear", 0.5f, 1f)]
    [InlineData("linear", 1f, 2f)]
    [InlineData("linear", 1.5f, 0f)]
    [InlineData("linear", 1.75f, -1f)]
    [InlineData("linear", 3f, -2f)]
    [InlineData("smooth", 1f, 2f)]
    [InlineData("smooth", 2f, -2f)]
    [InlineData("stepped", 0.99f, 0f)]
    [InlineData("stepped", 1.01f, 2f)]
    public void Sampling_at_times_gives_the_key_values(string interp, float time, float x)
    {
        var (root, arm) = Rig();
        var clip = new AnimationClip("c");
        // "smooth" calls neither method, so those rows test the clip's default, and only on keys.
        // For linear, 1.5 s lies halfway from 2 to -2 and gives 0, 1.75 s gives 2 - 4 * 0.75 = -1,
        // and 3 s is past the last key and holds -2.
        if (interp == "linear") clip.Linear();
        if (interp == "stepped") clip.Stepped();
        clip.Move("Body/Arm", (0f, new Vector3(0, 5, 0)), (1f, new Vector3(2, 5, 0)), (2f, new Vector3(-2, 5, 0)));
        clip.SampleAt(root.Transform, time);
        Assert.Equal(x, arm.LocalPosition.X, 4);
        Assert.Equal(5f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void Rotation_scale_active_and_property_tracks()
    {
        var (root, arm) = Rig();
        var tint = arm.GameObject.AddComponent<Tint>();
        var clip = new AnimationClip("c")
            .Linear()
            .Rotate("Body/Arm", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90)))
            .Scale("Body", (0f, 1f), (1f, 3f))
            .Active("Body/Arm", (0f, true), (0.5f, false))
            .Color("Body/Arm", "_Color", (0f, Color.White), (1f, new Color(1, 0, 0, 0.5f)))
            .Float("Body/Arm", "glow", (0f, 0f), (1f, 4f));

        // A quarter of the way: scale 1 + 2 * 0.25 = 1.5, glow 4 * 0.25 = 1, alpha 1 - 0.5 * 0.25
        // = 0.875. The active key at 0.5 s is not reached yet.
        clip.SampleAt(root.Transform, 0.25f);
        Assert.True(arm.GameObject.ActiveSelf);
        Assert.Equal(1.5f, arm.Parent!.LocalScale.X, 4);
        Assert.Equal(1f, tint.Glow, 4);
        Assert.Equal(0.875f, tint.Value.W, 4);

        // The arm is switched off by this sample, yet its rotation and colour must still arrive.
        // Length was not passed in; it comes from the last key.
        clip.SampleAt(root.Transform, 1f);
        Assert.False(arm.GameObject.ActiveSelf);
        Assert.Equal(90f, arm.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), tint.Value);
        Assert.Equal(1f, clip.Length);
    }

    [Fact]
    public void The_renderer_colour_hook_tints_only_this_renderer()
    {
        var shared = Engine.Rendering.Material.Create("Unlit", Color.White);
        var a = Engine.Rendering.MeshRenderer.Create("a", Engine.Rendering.MeshFactory.Quad(), shared);
        var b = Engine.Rendering.MeshRenderer.Create("b", Engine.Rendering.MeshFactory.Quad(), shared);
        var clip = new AnimationClip("blush").Color("", AnimationHooks.RendererColor, (0f, Color.Red), (1f, Color.Red));
        clip.SampleAt(a.Transform, 0.5f);
        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void Interface_graphics_and_groups_take_colour_and_alpha_tracks()
    {
        var root = new GameObject("popup");
        var group = root.AddComponent<Engine.UI.CanvasGroup>();
        var badge = new GameObject("Badge", root.Transform).AddComponent<Engine.UI.Image>();
        var clip = new AnimationClip("show").Linear()
            .Float("", AnimationHooks.Alpha, (0f, 0f), (1f, 1f))
            .Color("Badge", AnimationHooks.RendererColor, (0f, Color.White), (1f, Color.Green));
        clip.SampleAt(root.Transform, 0.25f);
        Assert.Equal(0.25f, group.Alpha, 4);
        Assert.Equal(0.75f, badge.Color.R, 4);
    }

    [Fact]
    public void A_looping_track_is_smooth_across_its_seam()
    {
        var (root, arm) = Rig();
        // The keys trace one sine-like wave that starts and ends at 0. An ease that flattened at
        // the end keys would give a slope near 0 there, which the check for more than 1 rules out.
        var clip = new AnimationClip("walk", AnimationWrap.Loop)
            .Move("Body/Arm", (0f, Vector3.Zero), (0.25f, Vector3.UnitX), (0.5f, Vector3.Zero), (0.75f, -Vector3.UnitX), (1f, Vector3.Zero));
        float Sample(float t) { clip.SampleAt(root.Transform, t); return arm.LocalPosition.X; }
        // Slope just before the end matches the slope just after the start.
        float before = (Sample(1f) - Sample(0.99f)) / 0.01f, after = (Sample(1.01f) - Sample(1f)) / 0.01f;
        Assert.Equal(after, before, 1);
        Assert.True(after > 1f);
        Assert.Equal(Sample(0.3f), Sample(1.3f), 4);
    }

    [Fact]
    public void Missing_paths_are_skipped()
    {
        var (root, arm) = Rig();
        // The missing path comes first, so the arm moves only if sampling carries on past it.
        var clip = new AnimationClip("c").Move("Nope", (0f, Vector3.One)).Move("Body/Arm", (0f, Vector3.One));
        clip.SampleAt(root.Transform, 0f);
        Assert.Equal(Vector3.One, arm.LocalPosition);
    }
}
