namespace Pavo.App;

public sealed partial class PlayBot
{
    private bool DrivePiping(Gameplay gp, DecorationStep step, bool fresh) => false;
}
