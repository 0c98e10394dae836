/*
 * Runs a small tool step, SwatchStep, through its whole life: Init with a context, Begin, frames
 * and button events, then Finished. Begin attaches the step to the controller's events and
 * Complete detaches it, so the tests can judge it by the calls the controller recorded and by its
 * listener count. The first test drives the step by hand; the second lets a CakeSurface hand out
 * the context and move from one step to the next.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Steps;

/// <summary>
/// A tool step written only against the step contract: the context it is handed, the controller's operations and
/// the button events. It is run with a recording controller and no gameplay scene, on its own and under a surface.
/// </summary>
public class StepContractTests : FrameworkTest
{
    private sealed class Swatch : IFillOption
    {
        public Sprite? Icon => null;
        public Texture? PaintTexture => null;
        public Color BlendColor => Color.White;
    }

    /// <summary>A choose-then-confirm tool: offers three swatches, praises the right one, and ends on the complete
    /// button once something was chosen.</summary>
    private sealed class SwatchStep : DecorationStep
    {
        /// <summary>
        /// Index of the right swatch. The surface test sets it to 2 on one step so that the same
        /// kind of step can end with a score of 0.
        /// </summary>
        public int correct = 1;
        /// <summary>
        /// -1 means nothing chosen yet; the complete button, the progress and Complete all depend
        /// on that.
        /// </summary>
        public int Chosen { get; private set; } = -1;
        public bool Previewed { get; private set; }
        private readonly IFillOption[] _options = { new Swatch(), new Swatch(), new Swatch() };
        private Action<int>? _selected;
        private Action? _complete;
        private int _frames;

        public override Gameplay.PlayType? Kind => Gameplay.PlayType.FillManual;
        public override int OptionCount => _options.Length;
        public override bool IsOptionCorrect(int index) => index == correct;

        public override void Init(bool preview) => Previewed = preview;

        public override void Begin()
        {
            // The delegates are created on the first Begin and kept, so that Complete removes the
            // same ones that were added here.
            _selected ??= OnOptionSelected;
            _complete ??= Complete;
            var play = Play!;
            play.ShowFillManualOptions(_options, -1);
            play.OptionSelected += _selected;
            play.CompletePressed += _complete;
        }

        public override void OnOptionSelected(int index)
        {
            // Must be tested before Chosen is overwritten: only the first choice brings up the
            // complete button, and later changes of mind do not show it again.
            if (Chosen < 0) Play?.ShowCompleteButton();
            Chosen = index;
            if (index == correct) Play?.PlayPositiveFX();
        }

        public override void DoFrame()
        {
            // Frames count from the start, including those before a choice, but progress is
            // reported only after one. It reaches 1 at the fourth frame and is held there.
            _frames++;
            if (Chosen >= 0) Play?.SetFillAmountFreeProgress(Math.Min(1f, _frames / 4f));
        }

        private void Complete()
        {
            // Returning before the handlers are removed leaves the step listening, so a press
            // after a choice can still finish it.
            if (Chosen < 0) return;
            var play = Play!;
            play.OptionSelected -= _selected;
            play.CompletePressed -= _complete;
            play.HideCompleteButton();
            Finished = true;
        }

        public override float GetScore() => Chosen == correct ? 1f : 0f;
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the recorded calls and listeners
    /// start empty every time.
    /// </summary>
    private readonly RecordingPlayController _play;
    private readonly StepContext _context;

    public StepContractTests()
    {
        _play = new RecordingPlayController(new GameObject("Play").Transform);
        _context = new StepContext(_play);
    }

    [Fact]
    public void A_new_step_runs_against_a_fake_controller_from_init_to_finish()
    {
        var step = new GameObject("Swatches").AddComponent<SwatchStep>();
        step.Init(_context, preview: false);
        Assert.Same(_context, step.Context);
        Assert.False(step.Previewed);

        step.Begin();
        // Three frames without a choice report no progress but bring the frame count to 3, which
        // is why the frames after the choice, 4 to 6, are recorded as 1 each.
        for (int i = 0; i < 3; i++) step.DoFrame();
        _play.FinishStep(); // complete before a choice: ignored
        Assert.False(step.Finished);

        // Option 0 is wrong: it shows the complete button without praise. Option 1 is right and
        // adds only the praise, which gives the recorded order below.
        _play.OnOptionSelected(0);
        _play.OnOptionSelected(1);
        for (int i = 0; i < 3; i++) step.DoFrame();
        _play.FinishStep();

        Assert.True(step.Finished);
        Assert.Equal(1f, step.GetScore());
        Assert.Equal(new[]
        {
            "ShowFillManualOptions(3)", "ShowCompleteButton", "PlayPositiveFX",
            "SetFillAmountFreeProgress(1)", "SetFillAmountFreeProgress(1)", "SetFillAmountFreeProgress(1)",
            "HideCompleteButton",
        }, _play.Calls);
        Assert.Equal(0, _play.Listeners);

        // Once finished the step no longer hears the buttons.
        _play.OnOptionSelected(2);
        Assert.Equal(1, step.Chosen);
    }

    [Fact]
    public void A_surface_hands_its_steps_the_context_and_drives_them_to_the_end()
    {
        var surface = new GameObject("Top").AddComponent<CakeSurface>();
        var first = new GameObject("First", surface.Transform).AddComponent<SwatchStep>();
        var second = new GameObject("Second", surface.Transform).AddComponent<SwatchStep>();
        second.correct = 2;

        surface.Init(preview: false, addKey: false, _context);
        Assert.Same(_context, first.Context);
        Assert.Same(_context, second.Context);

        surface.Begin(null, null);
        surface.DoFrame();
        // Only the first step has begun, so the choice and the finish reach it alone.
        _play.OnOptionSelected(1);
        _play.FinishStep();
        surface.DoFrame(); // notices the finish; same tool next, so it begins at once
        Assert.Same(second, surface.CurrentStep);
        // The second step wants option 2, so option 0 scores 0, yet it still counts as a choice
        // and lets the step finish.
        _play.OnOptionSelected(0);
        _play.FinishStep();
        // The surface may need a few frames to notice its last step has ended; the limit of three
        // makes a surface that never finishes fail the assertion instead of looping forever.
        for (int i = 0; i < 3 && !surface.Finished; i++) { surface.DoFrame(); Step(); }

        Assert.True(surface.Finished);
        Assert.Equal((1f, 0f), (first.GetScore(), second.GetScore()));
        Assert.Equal(2, _play.Calls.Count(c => c.StartsWith("ShowFillManualOptions")));
        Assert.Equal(0, _play.Listeners);
    }
}
