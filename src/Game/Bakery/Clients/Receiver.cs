using Engine;
using Engine.Animation;
using Pavo;

namespace Kestrova;

/// <summary>The one the delivered cake is for: sits waiting, then takes the cake and eats it.</summary>
public sealed class Receiver : Behaviour
{
    public Animator? animator;
    /// <summary>Where it holds the cake.</summary>
    public Transform? cakeTransform;
    public ClientFace? face;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        face ??= GetComponent<ClientFace>();
    }

    public void Idle()
    {
        animator?.SetTrigger(ClientClips.Idle0);
        face?.SetMood(PetFaces.Expression.Happy);
    }

    public void ReceiveAndEatCake()
    {
        animator?.SetTrigger(ClientClips.Eat);
        face?.SetMood(PetFaces.Expression.Eating);
    }
}
