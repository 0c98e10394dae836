using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>A state of a play; every operation does nothing unless a state needs it.</summary>
public class GameState
{
    public virtual void Enter() { }
    public virtual void Exit() { }
    public virtual void Execute() { }
}

/// <summary>Holds the current state; changing to the current state does nothing.</summary>
public sealed class GameStateManager
{
    public GameState? CurrentState { get; private set; }

    public void ChangeState(GameState? next)
    {
        if (ReferenceEquals(next, CurrentState)) return;
        CurrentState?.Exit();
        CurrentState = next;
        CurrentState?.Enter();
    }

    public void Execute() => CurrentState?.Execute();
}

/// <summary>Uncovers the play, opens the in-game overlay and prepares the target picture and the level.</summary>
public sealed class InitState : GameState
{
    private readonly Gameplay _gameplay;
    public InitState(Gameplay gameplay) { _gameplay = gameplay; }

    public override void Enter()
    {
        var sm = SceneManager.Instance;
        sm?.HideSplash();
        sm?.HideLoading();
        sm?.OpenScene(SceneID.Home, null, SceneOpenType.Additive);
        _gameplay.InitPreview();
        StrokeMeshPool.Trim();
        Kestrova.Plugin.TrimMeshScratch();
        MemoryTrim.Now();
        Runtime.Current.Resources.ClearCache();
    }
}

/// <summary>The only place the level advances.</summary>
public sealed class PlayState : GameState
{
    private readonly Gameplay _gameplay;
    public PlayState(Gameplay gameplay) { _gameplay = gameplay; }

    public override void Enter()
    {
        Gameplay.Level?.DoFrame();
        Analytics.Instance?.LogEvent($"level_{Profile.Instance?.Level ?? 1}_play");
    }

    public override void Execute() => Gameplay.Level?.DoFrame();
}

/// <summary>Books the result: counters, the gallery picture, the keys, then the next screen.</summary>
public sealed class WinState : GameState
{
    private readonly Gameplay _gameplay;
    public WinState(Gameplay gameplay) { _gameplay = gameplay; }

    public override void Enter()
    {
        SoundManager.Instance?.PlaySFX("success");
        var profile = Profile.Instance;
        var level = Gameplay.Level;
        if (profile != null)
        {
            profile.PlayCount += 1;
            if (level != null && level.type == CakeType.Vip)
            {
                profile.VipLevel += 1;
                Kestrova.DailyQuestProgress.Count(Kestrova.DailyQuest.PlayVipLevel);
            }
            else
            {
                Statistics.Instance?.CollectKey(profile.Level);
                profile.Level += 1;
                profile.CountShowUpgradeBtn += 1;
            }
            if (Gameplay.ResultTexture != null && level != null)
                profile.SaveGallery(Gameplay.ResultTexture, level.Name);
            profile.KeyAmount += _gameplay.KeyAmount;
        }
        var sm = SceneManager.Instance;
        if (level != null && level.style == LevelStyle.FreeStyle)
        {
            sm?.OpenScene(SceneID.GiveCake, null, SceneOpenType.Additive);
            sm?.CloseScene(SceneID.Gameplay);
        }
        else
        {
            sm?.OpenScene(SceneID.Result, true, SceneOpenType.Additive);
        }
        Utils.Instance?.VibrateMedium();
    }
}

/// <summary>Declared with the others; no flow enters it.</summary>
public sealed class PauseState : GameState { }

/// <summary>Declared with the others; no flow enters it.</summary>
public sealed class LoseState : GameState { }
