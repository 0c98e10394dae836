using Engine;

namespace Pavo;

/// <summary>
/// A step for tests and sandboxes: finishes after <see cref="frames"/> frames of play (0: never by itself),
/// or on a tap away from the interface when <see cref="finishOnTap"/>, and scores <see cref="score"/>.
/// Shows a small marker on the cake while current so a sandbox run is visible.
/// </summary>
public class TestStep : DecorationStep
{
    public int frames = 30;
    public bool finishOnTap;
    public float score = 1f;
    public int optionCount;
    public int correctOption;

    public int BeginCount { get; private set; }
    public int UndoCount { get; private set; }
    public int FramesRun { get; private set; }
    public bool Previewed { get; private set; }

    public override void Init(bool preview)
    {
        Previewed = preview;
        CreateDisplay("Display of TestStep");
    }

    public override void Begin()
    {
        BeginCount++;
        FramesRun = 0;
    }

    public override void DoFrame()
    {
        FramesRun++;
        if (frames > 0 && FramesRun >= frames) Finished = true;
        if (finishOnTap && Utils.NonUITapped()) Finished = true;
    }

    public override void Undo()
    {
        UndoCount++;
        FramesRun = 0;
    }

    public override float GetScore() => score;
    public override int OptionCount => optionCount;
    public override bool IsOptionCorrect(int index) => index == correctOption;
    public override bool IsOptionActive(int index) => index == correctOption;
}
