/*
 * Checks how StepButtons subscribes to and leaves a play controller. Buttons() wires each callback
 * to append a word to _heard, and PressAll raises the five events on a RecordingPlayController, so
 * _heard shows what got through and Listeners shows what is still attached.
 */
using Engine;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Steps;

public class StepButtonsTests : FrameworkTest
{
    private readonly List<string> _heard = new();

    private StepButtons Buttons() => new(
        optionSelected: i => _heard.Add("selected " + i), completePressed: () => _heard.Add("complete"),
        undoPressed: () => _heard.Add("undo"), optionPressed: i => _heard.Add("pressed " + i),
        optionPicturesRendered: () => _heard.Add("pictures"));

    private static RecordingPlayController Controller() => new(new GameObject("Play").Transform);

    /// <summary>
    /// One round adds five entries to _heard in this order when exactly one set of handlers is
    /// attached. A doubled subscription would add ten, and none would add nothing.
    /// </summary>
    private static void PressAll(RecordingPlayController c)
    {
        c.OnOptionSelected(1);
        c.FinishStep();
        c.UndoStep();
        c.OptionOn(2);
        c.ONOptionsSetup();
    }

    [Fact]
    public void Each_button_is_heard_once_however_often_the_step_listens_and_not_after_it_leaves()
    {
        var play = Controller();
        var buttons = Buttons();
        buttons.Listen(play);
        buttons.Listen(play);
        PressAll(play);
        Assert.Equal(new[] { "selected 1", "complete", "undo", "pressed 2", "pictures" }, _heard);

        // The second Leave must be harmless, and the count of 5 after another round proves that
        // nothing more was heard.
        buttons.Leave();
        buttons.Leave();
        Assert.Equal(0, play.Listeners);
        PressAll(play);
        Assert.Equal(5, _heard.Count);
    }

    [Fact]
    public void Listening_again_takes_back_handlers_the_controller_dropped()
    {
        var play = Controller();
        var buttons = Buttons();
        buttons.Listen(play);
        // The controller forgets its handlers while the StepButtons still holds it, so Listen on
        // the same controller has to attach them again.
        play.DropHandlers();
        buttons.Listen(play);
        PressAll(play);
        Assert.Equal(5, _heard.Count);
        Assert.Equal(5, play.Listeners);
    }

    [Fact]
    public void Listening_to_another_controller_lets_go_of_the_first()
    {
        var first = Controller();
        var second = Controller();
        var buttons = Buttons();
        buttons.Listen(first);
        buttons.Listen(second);
        Assert.Equal(0, first.Listeners);
        PressAll(second);
        Assert.Equal(5, _heard.Count);
        buttons.Leave();
        Assert.Equal(0, second.Listeners);
    }
}
