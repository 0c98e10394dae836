/*
 * Tests the pets: their animations with matching faces and effects, the loop that picks animations
 * in the shop, and the preview on the shop's pet tab. A mood method on PetController starts a clip
 * and returns its length; PetShopAnimation uses such lengths to know when to start the next one.
 * The preview tests open the real shop scene and look at the pet object it currently holds. Most
 * checks come a few frames after an action, since fades, effects and layout need frames to take
 * hold.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Rewards;

public class PetAnimationTests : FrameworkTest
{
    /// <summary>
    /// Ensure has to run first, as it provides the templates that LoadTemplate looks up by name.
    /// </summary>
    private PetController NewPet(string name = "Bunny")
    {
        PetContent.Ensure(Rt);
        var go = Resources.LoadTemplate(PetContent.Folder + name)!.Instantiate();
        return go.GetComponent<PetController>()!;
    }

    /// <summary>
    /// Each row holds the clip, how it wraps, the index of its face texture and the index of its
    /// effect, with -1 for a mood that shows no effect.
    /// </summary>
    public static TheoryData<string, AnimationWrap, int, int> Moods => new()
    {
        { PetController.IdleClip, AnimationWrap.Loop, 0, -1 },
        { PetController.WalkClip, AnimationWrap.Loop, 0, -1 },
        { PetController.StandClip, AnimationWrap.Loop, 5, 6 },
        { PetController.AttackClip, AnimationWrap.Once, 3, 0 },
        { PetController.RunClip, AnimationWrap.Loop, 6, 5 },
        { PetController.EatClip, AnimationWrap.Loop, 5, 7 },
        { PetController.SleepClip, AnimationWrap.Loop, 4, 1 },
    };

    private static float Play(PetController pet, string clip) => clip switch
    {
        PetController.IdleClip => pet.Idle(),
        PetController.WalkClip => pet.Walk(),
        PetController.StandClip => pet.Stand(),
        PetController.AttackClip => pet.Attack(),
        PetController.RunClip => pet.Run(),
        PetController.EatClip => pet.Eat(),
        _ => pet.Sleep(),
    };

    [Theory]
    [MemberData(nameof(Moods))]
    public void Each_animation_plays_its_clip_with_its_face_and_effect(string clip, AnimationWrap wrap, int face, int effect)
    {
        var pet = NewPet();
        pet.Sleep(); // something else first: its effect must go
        Step(2);
        float length = Play(pet, clip);
        Step(20);
        var state = pet.ani![clip]!;
        Assert.True(pet.ani.IsPlayingClip(clip));
        Assert.Equal(wrap, state.Wrap);
        Assert.Equal(state.Length, length);
        Assert.True(length > 0f);
        Assert.Equal(PetController.ClipSpeed, state.Speed);
        Assert.Same(pet.faceTextureArray[face], pet.faceMesh!.Material.MainTexture);
        // Counts emitters that are really showing, so the effect left by Sleep would be caught
        // even though currentEffect already names another.
        var shown = pet.GetComponentsInChildren<Engine.Particles.ParticleEmitter>().Where(e => e.GameObject.ActiveInHierarchy).ToList();
        if (effect < 0)
        {
            Assert.Null(pet.currentEffect);
            Assert.Empty(shown);
        }
        else
        {
            Assert.Equal(PetEffects.Names[effect], pet.currentEffect!.Name);
            Assert.Same(pet.Transform, pet.currentEffect.Transform.Parent);
            Assert.Equal(Vector3.Zero, pet.currentEffect.Transform.LocalPosition);
            Assert.All(shown, e => Assert.True(e.Transform.IsChildOf(pet.currentEffect.Transform)));
        }
    }

    [Fact]
    public void Every_pet_has_its_clips_nine_faces_four_bodies_and_nine_effects()
    {
        foreach (var data in PetContent.Catalogue())
        {
            var pet = NewPet(data.name);
            foreach (var clip in new[] { "Idle", "Walk", "Stand", "Attack", "Run", "Eat", "Sleep" }) Assert.NotNull(pet.ani![clip]);
            // Distinct, because an array of the right length could still hold the same texture
            // twice.
            Assert.Equal(9, pet.faceTextureArray.Distinct().Count());
            Assert.Equal(4, pet.bodyTextureArray.Distinct().Count());
            Assert.Equal(9, pet.effPrefabArray.Count(t => t != null));
        }
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.3f)]
    public void An_animation_of_length_L_is_replaced_after_L_seconds(float length)
    {
        var go = new GameObject("Pet");
        var loop = go.AddComponent<PetShopAnimation>();
        var starts = new List<float>();
        float t = 0f;
        loop.functions.Add(() => { starts.Add(t); return length; });
        // 240 frames of 1/60 second are 4 seconds, enough for at least three starts even at length
        // 1.3 (about 0, 1.3 and 2.6).
        for (int i = 0; i < 240; i++) { Step(); t += 1f / 60f; }
        Assert.True(starts.Count >= 3);
        // A start can only fall on a frame, so it may come up to two frames late, but never early.
        for (int i = 1; i < starts.Count; i++) Assert.InRange(starts[i] - starts[i - 1], length, length + 2.5f / 60f);
    }

    [Fact]
    public void The_shop_loop_picks_only_resting_animations()
    {
        var pet = NewPet("Kitten");
        var loop = pet.GameObject.AddComponent<PetShopAnimation>();
        Assert.Equal(4, loop.functions.Count);
        var seen = new HashSet<string>();
        // Sixty picks make it very unlikely that one of the four functions never gets its turn.
        for (int i = 0; i < 60; i++)
        {
            loop.StartNewAnimamtion();
            Step(20);
            // During a fade two clips play at once; the weight near 1 tells the one that has taken
            // over from the one fading out.
            seen.Add(pet.ani!.States.First(s => pet.ani.IsPlayingClip(s.Name) && s.Weight >= 0.99f).Name);
        }
        Assert.Equal(new[] { "Eat", "Idle", "Sleep", "Stand" }, seen.OrderBy(s => s));
    }

    [Fact]
    public void The_celebration_holds_the_loop_for_its_length_then_resumes_it()
    {
        var pet = NewPet("Fox");
        var loop = pet.GameObject.AddComponent<PetShopAnimation>();
        Step(5);
        loop.UnlockAnimation();
        float attack = pet.ani![PetController.AttackClip]!.Length;
        // The celebration sets the duration to Infinity, so the random loop can't cut in however
        // long the clip is; the duration is given back when the clip ends.
        Assert.Equal(PetShopAnimation.Infinity, loop.AniDuration);
        // Stops three frames before the clip's end, where the hold must still be in place; the six
        // frames further down then carry it past the end.
        Step((int)(attack * 60f) - 3);
        Assert.True(pet.ani.IsPlayingClip(PetController.AttackClip));
        // The duration counts down as time passes, so it may have lost the clip's length but no
        // more.
        Assert.True(loop.AniDuration > PetShopAnimation.Infinity - attack - 0.1f);
        Step(6);
        Assert.True(loop.AniDuration < 10f, "the random loop did not come back");
    }
}

public class PetPreviewTests : ResultScreenTest
{
    /// <summary>
    /// Waits until the shop is active before it changes tabs, and gives the preview two frames to
    /// build its pet.
    /// </summary>
    private UIShop OpenPetTab()
    {
        M.OpenScene(SceneID.Shop);
        var shop = StepUntil(() => UIShop.Instance, s => s != null && s._active)!;
        Step(2);
        shop.ShowPetTab();
        Step(2);
        return shop;
    }

    private static PetPreview Preview(UIShop shop) => Assert.IsType<PetPreview>(shop.petPreview);

    [Fact]
    public void With_no_pet_owned_the_first_catalogue_pet_is_shown_turned_on_the_preview_layer()
    {
        // A precondition: with an owned pet the preview could start on another than the first of
        // the catalogue.
        Assert.Equal(0, PetManager.Instance!.Pets.Count(p => P.PetOwned(p.id)));
        var shop = OpenPetTab();
        var shown = Preview(shop).petObj!;
        Assert.Equal(PetManager.Instance.Pets[0].name, shown.Name);
        var angles = MathX.ToEuler(shown.Transform.LocalRotation);
        Assert.Equal(PetPreview.Turn, angles.Y, 2);
        // Every renderer of the pet has to be moved to the layer, child objects included, or parts
        // of it would be missing from the preview.
        Assert.All(shown.GetComponentsInChildren<Engine.Rendering.Renderer>(), r => Assert.Equal(ShopPreviewStage.Layer, r.GameObject.Layer));
        Step(30);
        Assert.Contains(shown.GetComponent<PetController>()!.ani!.States, s => s.Enabled);
    }

    [Fact]
    public void Every_pet_stands_whole_in_the_picture_and_only_tall_ones_are_shrunk()
    {
        var shop = OpenPetTab();
        var preview = Preview(shop);
        var cam = preview.stage!.camera!;
        // The highest pixel row a pet may reach: the picture's height less the share kept free at
        // the top. One pixel more is allowed for rounding.
        float limit = cam.PixelSize.Y * (1f - PetPreview.TopMargin);
        int kept = 0;
        foreach (var pet in PetManager.Instance!.Pets)
        {
            preview.ShowWithId(pet.id);
            var shown = preview.petObj!;
            float top = PetPreview.HighestScreenPoint(cam, shown);
            Assert.True(top <= limit + 1f, $"{pet.id}: top at {top:0} of {cam.PixelSize.Y:0} pixels");
            float scale = shown.Transform.LocalScale.Y;
            // A scale of practically 1 means the pet already fitted. A smaller one is accepted
            // only if the pet's top ends within 5 % of the picture's height below the limit.
            if (scale > 0.999f) kept++;
            // A shrunk pet is fitted to the picture, not made small.
            else Assert.True(top > limit - 0.05f * cam.PixelSize.Y, $"{pet.id}: shrunk to {scale:0.00} with its top at {top:0}");
        }
        // Without a pet at full size the fitting would be hiding a wrong scale of the stage
        // itself.
        Assert.True(kept > 0, "every pet was shrunk: the stage's own scale is off");
    }

    [Fact]
    public void Selecting_another_owned_pet_replaces_the_shown_one()
    {
        var pets = PetManager.Instance!.Pets;
        P.AddPet(pets[2].id);
        P.AddPet(pets[4].id);
        // Owning two pets isn't enough to decide which is shown; the preview follows the selected
        // name.
        P.PetName = pets[2].id;
        var shop = OpenPetTab();
        var before = Preview(shop).petObj!;
        Assert.Equal(pets[2].name, before.Name);
        shop.petItems[4].Select();
        Step(2);
        // The old pet must be destroyed and not just hidden, so that exactly one PetController is
        // left under the preview.
        Assert.False(before.IsAlive());
        Assert.Equal(pets[4].name, Preview(shop).petObj!.Name);
        Assert.Single(Preview(shop).GameObject.GetComponentsInChildren<PetController>());
        shop.ShowPastryBagTab();
        Assert.False(Preview(shop).GameObject.ActiveSelf);
        // The tables and their cloth are checked separately from the preview object, as they too
        // have to go when another tab opens.
        Assert.All(Preview(shop).tables.Concat(Preview(shop).tableCloth), d => Assert.False(d.ActiveSelf));
    }

    [Fact]
    public void A_bought_pet_is_shown_celebrating()
    {
        var pets = PetManager.Instance!.Pets;
        for (int i = 1; i < pets.Count; i++) P.AddPet(pets[i].id); // one left: bought at once
        P.CoinAmount = 100_000;
        var shop = OpenPetTab();
        shop.UnlockRandomPet();
        Step(3);
        var shown = Preview(shop).petObj!;
        Assert.Equal(pets[0].name, shown.Name);
        // Compared to whole numbers, because the duration has already counted down for a few
        // frames.
        Assert.Equal(PetShopAnimation.Infinity, shown.GetComponent<PetShopAnimation>()!.AniDuration, 0);
        Assert.True(shown.GetComponent<PetController>()!.ani!.IsPlayingClip(PetController.AttackClip));
    }
}
