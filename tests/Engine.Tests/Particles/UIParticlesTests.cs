/*
 * Checks that particles under an interface canvas reach the canvas painter as quads, one per
 * particle, and are kept out of the scene's own rendering. The canvas, painter and view come from
 * the UI test base.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tests.UI;

namespace Engine.Tests.Particles;

public class UIParticlesTests : UiTestBase
{
    [Fact]
    public void Interface_confetti_draws_through_the_canvas_in_screen_pixels_and_not_in_the_scene()
    {
        var canvas = NewCanvas();
        var e = ParticlePresets.UIConfettiBurst(canvas.Transform, Vector2.Zero);
        Assert.Null(e.GetComponent<ParticleRenderer>());
        Time.TimeScale = 0f; // a paused game: interface effects still run
        Step(10);
        Assert.InRange(e.ParticleCount, 70, 90);
        Assert.Equal(e.ParticleCount, Painter.Count);
        Assert.All(Painter.Quads.Take(Painter.Count), q => Assert.Same(ParticleTextures.Confetti, q.Texture));
        // Centred on the canvas (the view is 540 x 960) and spread by hundreds of canvas units.
        var b = Painter.Bounds();
        // The 540-wide view has its centre at x = 270; the 70 units either way allow for the
        // random spread.
        Assert.InRange(b.Center.X, 200f, 340f);
        Assert.True(b.Width > 100f);
        Assert.Empty(RenderWorld.Of(Rt).Renderers);
    }

    [Fact]
    public void An_emitter_added_before_the_interface_drawer_is_not_drawn_twice()
    {
        var canvas = NewCanvas();
        var go = new GameObject("fx", canvas.Transform);
        var e = go.AddComponent<ParticleEmitter>();
        // The emitter brings its own scene renderer. UIParticles has to switch that off when added
        // later; the component stays, but disabled.
        Assert.NotNull(e.GetComponent<ParticleRenderer>());
        go.AddComponent<UIParticles>();
        Assert.False(e.GetComponent<ParticleRenderer>()!.Enabled);
        e.Emit(5);
        Step();
        Assert.Equal(5, Painter.Count);
    }
}
