using Engine;

namespace Pavo;

/// <summary>
/// Keeps a pet busy in the shop: a random one of its resting animations, replaced whenever the clip's nominal
/// length has run out, and the celebration when the pet has just been bought.
/// </summary>
public sealed class PetShopAnimation : Behaviour
{
    /// <summary>What <see cref="AniDuration"/> is set to while a celebration holds the loop.</summary>
    public const float Infinity = 1000f;

    public PetController? pet;
    public List<Func<float>> functions = new();
    /// <summary>Seconds left in the current animation.</summary>
    public float AniDuration = -1f;

    private TimerHandle _celebration;

    protected override void Awake()
    {
        pet ??= GetComponent<PetController>();
        if (pet != null && functions.Count == 0)
            functions.AddRange(new Func<float>[] { pet.Idle, pet.Stand, pet.Sleep, pet.Eat });
    }

    protected override void Update()
    {
        if (AniDuration < 0f) StartNewAnimamtion();
        else AniDuration -= Time.DeltaTime;
    }

    public void StartNewAnimamtion()
    {
        if (functions.Count == 0) { AniDuration = Infinity; return; }
        AniDuration = functions[Runtime.Current.Random.Range(0, functions.Count)]();
    }

    /// <summary>The pet jumps for joy, then goes back to its random loop.</summary>
    public void UnlockAnimation()
    {
        if (pet == null) return;
        AniDuration = Infinity;
        _celebration.Cancel();
        float length = pet.Attack();
        _celebration = Runtime.Current.Scheduler.Delay(length, StartNewAnimamtion, owner: this);
    }

    protected override void OnDestroy() => _celebration.Cancel();
}
