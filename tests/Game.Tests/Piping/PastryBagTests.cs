/*
 * Checks the pastry bag without a piping step: its press and release timing, colour changes,
 * placement, completion routine and skins, and the pointer. Each bag test begins the bag on a
 * fresh holder, calls it directly and steps frames of 1/60 s, so the frame counts are chosen to
 * fall just before or just after a known duration. The bag comes from the base class with its
 * default skin loaded, and Begin has to precede Press, Move or CompleteFX.
 */
using System.Numerics;
using Engine;
using Pavo;

namespace Game.Tests.Piping;

public class PastryBagTests : PipingTest
{
    private Transform Holder() => new GameObject("Display").Transform;

    /// <summary>
    /// Height of the inner transform, which press and release move; the position on the surface is
    /// kept by the bag's own transform.
    /// </summary>
    private float Z => Bag.bagTransform!.LocalPosition.Z;

    [Fact]
    public void Press_DropsIn005s_ShowsTheCream_AndIsReadyOnlyAfterTheSpinBack()
    {
        Bag.Begin(Holder(), Vector2.Zero, Color.White, 0, false);
        Step(30); // the begin spin (0.3 s) and the lift are over
        Assert.True(Bag.Ready);
        Assert.Equal(PastryBag.LiftedZ, Z, 3);

        Bag.Press();
        Assert.False(Bag.Ready);
        Step(2); // 0.033 s: still dropping
        Assert.False(Bag.Drawing);
        Step(2); // 0.067 s: down, cream out, but the skin still turns back
        Assert.Equal(0f, Z, 3);
        Assert.True(Bag.Drawing);
        Assert.False(Bag.Ready);
        // 19 frames since the press, one more than the 18 that the 0.3 s spin back takes.
        Step(15); // 0.317 s
        Assert.True(Bag.Ready);
    }

    [Fact]
    public void Release_LiftsTo05In01s_AndPressRightAfterWaitsForBoth()
    {
        Bag.Begin(Holder(), Vector2.Zero, Color.White, 0, false);
        Bag.Press();
        Step(20);
        Bag.Release(true);
        Assert.False(Bag.Drawing);
        // The 0.1 s lift takes 6 frames, so 7 are past its end.
        Step(7);
        Assert.Equal(PastryBag.LiftedZ, Z, 3);
        Assert.True(Bag.Skin!.Idling);

        Bag.Press();
        Assert.False(Bag.Skin.Idling);
        Step(4);
        Assert.Equal(0f, Z, 3);
        Assert.False(Bag.Ready);
        // Together with the 4 frames above this is 0.333 s, past both the 0.05 s drop and the 0.3
        // s spin back.
        Step(16);
        Assert.True(Bag.Ready);
    }

    [Fact]
    public void SetColor_WithTheCurrentColour_NeitherSpinsNorTints()
    {
        var pink = Color.FromHex("FF7FA8");
        Bag.Begin(Holder(), Vector2.Zero, pink, 0, false);
        Step(30);
        var cream = Bag.Skin!.renderers[0].Material;
        var before = cream.Color;
        Bag.SetColor(pink, true);
        Assert.True(Bag.Ready);
        // Enough frames for a tint to show if one had been started, so the unchanged colour proves
        // that the call did nothing.
        Step(20);
        Assert.Equal(before, cream.Color);

        Bag.SetColor(Color.FromHex("7FD8BE"), true);
        Assert.False(Bag.Ready); // spinning
        Step(20);
        // The cream gets a tinted shade, not the raw colour, so the expected value has to go
        // through Tinted too.
        var t = PastryBag.Tinted(Color.FromHex("7FD8BE"), 1.1f);
        Assert.Equal(t.G, cream.Color.G, 3);
        Assert.Equal(0.5f, cream.Color.A, 3);
    }

    [Fact]
    public void Begin_PlacesOnTheRoundSurface_AndMovesInWithTheEffect()
    {
        var display = Holder();
        Bag.Begin(display, new Vector2(1, 0.5f), Color.White, 2f, true);
        Assert.True(Bag.Moving);
        Assert.Same(display, Bag.Transform.Parent);
        // 31 frames are 0.517 s, just past the 0.5 s glide to the start.
        Step(31);
        Assert.False(Bag.Moving);
        var expected = Kestrova.SurfaceMapping.Map(new Vector2(1, 0.5f), 2f);
        Assert.True(Vector3.Distance(expected, Bag.Transform.LocalPosition) < 1e-3f);
        // With 0 as the second argument the point stays flat: (-1, 0) becomes (-1, 0, 0).
        Bag.Move(new Vector2(-1, 0), 0);
        Assert.Equal(new Vector3(-1, 0, 0), Bag.Transform.LocalPosition);
    }

    [Fact]
    public void CompleteFX_NeverPressed_CallsBackAtOnce_ElseAfterTheTwoSecondRoutine()
    {
        Bag.Begin(Holder(), Vector2.Zero, Color.White, 0, false);
        int calls = 0;
        // There was no press since Begin, so the callback runs inside the call and the count is 1
        // without a single frame.
        Bag.CompleteFX(() => calls++);
        Assert.Equal(1, calls);

        var home = new GameObject("Home").Transform;
        Bag.homeParent = home;
        Bag.Begin(Holder(), new Vector2(2, 1), Color.White, 0, false);
        // This press is what sends CompleteFX down the timed routine, unlike the first half of the
        // test.
        Bag.Press();
        Step(10);
        Bag.CompleteFX(() => calls++);
        Assert.True(Bag.Finished);
        Step(100); // 1.67 s
        Assert.Equal(1, calls);
        // The bag already belongs to the home transform while the callback is still waiting for
        // the routine to end.
        Assert.Same(home, Bag.Transform.Parent);
        Step(25); // past 2 s
        Assert.Equal(2, calls);
        Assert.True(Bag.Transform.LocalPosition.Length() < 1e-3f, "the hop ends at the bag parent");
    }

    [Fact]
    public void Begin_WhileACompletionIsPending_RunsItsCallbackAtOnce()
    {
        Bag.Begin(Holder(), Vector2.Zero, Color.White, 0, false);
        Bag.Press();
        int calls = 0;
        Bag.CompleteFX(() => calls++);
        Step(10);
        Bag.Begin(Holder(), Vector2.Zero, Color.White, 0, false);
        Assert.Equal(1, calls);
        // 200 frames are 3.33 s; a routine that had survived the new Begin would have called back
        // a second time by now.
        Step(200);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Finish_Twice_ActsOnce()
    {
        var first = new GameObject("A").Transform;
        var second = new GameObject("B").Transform;
        Bag.Begin(Holder(), Vector2.Zero, Color.White, 0, false);
        Bag.Finish(first);
        Bag.Finish(second);
        Assert.Same(first, Bag.Transform.Parent);
    }

    [Theory]
    [InlineData("", "Default")]
    [InlineData(null, "Default")]
    [InlineData("Mint", "Mint")]
    public void SkinName_FallsBackToDefault(string? profile, string expected) =>
        Assert.Equal(expected, PastryBag.SkinNameOf(profile));

    [Fact]
    public void EveryCatalogueBag_HasItsOwnSkin_WithCreamToTint()
    {
        var looks = PastrySkinFactory.ReadCatalogue(Rt);
        Assert.Equal(12, looks.Count);
        Assert.Equal(12, looks.Select(l => l.Name).Distinct().Count());
        var kinds = new HashSet<Type>();
        foreach (var look in looks)
        {
            Bag.LoadSkin(look.Name);
            Assert.NotNull(Bag.Skin);
            Assert.NotEmpty(Bag.Skin!.renderers);
            kinds.Add(Bag.Skin.GetType());
        }
        // A set has no fixed order, so both sides are sorted by type name before they are
        // compared.
        Assert.Equal(new[] { typeof(PastryHard), typeof(PastrySkin), typeof(PastrySoft) }.OrderBy(t => t.Name), kinds.OrderBy(t => t.Name));
        // An unknown name leaves no skin at all, rather than the one loaded before it.
        Bag.LoadSkin("NoSuchBag");
        Assert.Null(Bag.Skin);
    }

    [Fact]
    public void SoftSkin_HoldsItsRootBone_AndHardSkin_TakesTheBodyInHand()
    {
        var soft = (PastrySoft)PastrySkinFactory.Build(new BagLook(), 1, null).GetComponent<PastrySkin>()!;
        soft.rootBone!.LocalPosition = new Vector3(1, 1, 1);
        // One frame is enough for the skin to overwrite the displaced root bone with its fixed
        // position.
        Step();
        Assert.Equal(PastrySoft.RootBonePosition, soft.rootBone.LocalPosition);

        var hard = (PastryHard)PastrySkinFactory.Build(new BagLook(), 2, null).GetComponent<PastrySkin>()!;
        hard.body!.Transform.LocalPosition = new Vector3(0, -2, 0);
        hard.Begin();
        Step(20);
        Assert.True(Vector3.Distance(PastryHard.HeldPosition, hard.body.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void Pointer_PressShrinksAndSpinsFast_ReleaseRestores()
    {
        var p = Pointer.Create(null);
        Step();
        p.Press(0.4f);
        Assert.Equal(2f, p.SpinSpeed);
        Step(70);
        Assert.Equal(p.targetScale, p.border!.Transform.LocalScale.X, 2);
        Assert.True(p.Ready);
        p.Release();
        Assert.Equal(1f, p.SpinSpeed);
        Step(30);
        Assert.Equal(1f, p.border.Transform.LocalScale.X, 2);
        // The given z of 3 is dropped: the pointer keeps its own height.
        p.SetPosition(new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, Pointer.Height), p.Transform.LocalPosition);
    }
}
