namespace Pavo;

// The option bar's callbacks, until the option bar lands with its panels (it replaces this file).
public partial class Gameplay
{
    public Action<int>? OptionOn;
    public Action<int>? OptionOff;
    public Action? FinishStep;

    public void SelectManualOption(int index) => OptionOn?.Invoke(index);
}
