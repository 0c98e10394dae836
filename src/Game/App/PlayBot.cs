using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Kestrova;

namespace Pavo.App;

/// <summary>
/// Plays levels by itself through the touch input a player uses (<c>--autoplay N --bot correct|wrong</c>):
/// it presses the option buttons on screen, drags along the guide lines, takes the photo, then goes through
/// the result screen's Next and the bakery (its tips, its VIP offers and the tap that starts the next level).
/// After each level it prints <c>level &lt;n&gt; match &lt;m&gt; coins &lt;c&gt;</c> (coins earned by that level;
/// <c>vip &lt;n&gt; ...</c> for a VIP level) and quits with code 0
/// after the asked number of levels. A bot that makes no progress for a long while quits with code 3.
/// </summary>
public sealed partial class PlayBot : Behaviour
{
    /// <summary>Game seconds the bot may spend on one screen or step before it gives up.</summary>
    public const float StuckSeconds = 120f;
    /// <summary>Game seconds on a screen the bot does not know before it tries the back key.</summary>
    public const float UnknownScreenSeconds = 3f;
    /// <summary>Frames the bot looks at the finished cake before it takes the photo.</summary>
    public const int PhotoPause = 60;
    /// <summary>Frames the bot looks at the bakery before it presses Play.</summary>
    public const int BakeryLook = 40;

    public int LevelsToPlay { get; private set; } = 1;
    /// <summary>After each level, also print a <c>memory</c> line: working set, heaps and rendering resources.</summary>
    public bool TraceMemory { get; set; }
    /// <summary>True: choose what the design asks for; false: deliberately choose other options.</summary>
    public bool Correct { get; private set; } = true;
    public int LevelsDone { get; private set; }
    /// <summary>Printed result lines, for tests.</summary>
    public List<string> Lines { get; } = new();
    /// <summary>Where the printed lines go (the console by default).</summary>
    public Action<string> Output { get; set; } = Console.WriteLine;

    private PlayBotTouch? _touch;
    private int _wait;
    private float _idle;
    private object? _focus;
    private Level? _level;
    private int _levelNumber;
    private bool _levelIsVip;
    private int _coinsAtStart;
    private float _match = float.NaN;
    private bool _tappedNext;
    private int _quitIn = -1;

    public PlayBotTouch? Touch => _touch;
    /// <summary>While true the bot does nothing (the screen tour holds it on a screen).</summary>
    public bool Paused { get; set; }
    /// <summary>Logs every screen and step the bot turns to (CAKE_BOT_TRACE=1).</summary>
    public bool Trace { get; set; } = Environment.GetEnvironmentVariable("CAKE_BOT_TRACE") == "1";

    /// <summary>Creates the bot for the current runtime; it takes over the input source at once.</summary>
    public static PlayBot Attach(Runtime runtime, int levels, bool correct)
    {
        var go = new GameObject("PlayBot");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<PlayBot>();
        bot.LevelsToPlay = Math.Max(1, levels);
        bot.Correct = correct;
        bot._touch = new PlayBotTouch(runtime);
        Log.Info($"Play bot: {bot.LevelsToPlay} level(s), {(correct ? "correct" : "wrong")} choices");
        return bot;
    }

    protected override void Update()
    {
        if (_touch == null) return;
        if (Paused) { _idle = 0f; return; }
        if (_quitIn >= 0)
        {
            // A few frames so the profile writes its file before the game ends.
            if (_quitIn-- == 0) Runtime.Current.Quit(0);
            return;
        }
        _idle += Time.UnscaledDeltaTime;
        if (_idle > StuckSeconds)
        {
            Log.Error($"Play bot: no progress for {StuckSeconds:0} s on {Describe(_focus)}; stopping.");
            Runtime.Current.Quit(3);
            _quitIn = int.MaxValue;
            return;
        }
        NoteFinishedStep();
        if (_touch.Busy) return;
        if (_wait > 0) { _wait--; return; }

        // Nothing is pressed while screens change or the loading cover is up: the touch would land on them.
        if (ScreensChanging()) { ReleaseIfDown(); return; }

        var gp = Gameplay.Instance;
        if (gp != null && Gameplay.Level is { } level && level.IsAlive() && ReferenceEquals(level.Transform.Parent, gp.Transform))
            NoteLevelStart(level);

        var result = Runtime.Current.FindObjectOfType<UIResult>();
        if (result != null && result.IsActiveAndEnabled) { OnResult(result); return; }
        var delivery = Runtime.Current.FindObjectOfType<Kestrova.GiveCakeController>();
        if (delivery != null && delivery.IsActiveAndEnabled) { OnDelivery(delivery); return; }
        // Reward screens open over the bakery: they come first.
        if (OnRewardScreen()) return;
        var bakery = UIBakery.Instance;
        if (bakery != null && bakery.IsActiveAndEnabled && (gp == null || !gp.Playing)) { OnBakery(bakery); return; }
        if (gp != null && gp.Playing && Gameplay.Level is { } playing) { OnPlay(gp, playing); return; }
        if (gp != null && gp.Finished) { Focus("win"); return; }
        OnUnknownScreen();
    }

    // ---- level bookkeeping ---------------------------------------------------------------------------

    private void NoteLevelStart(Level level)
    {
        if (ReferenceEquals(level, _level)) return;
        _level = level;
        // A VIP level counts on the VIP counter, and is reported by it.
        _levelIsVip = level.type == CakeType.Vip;
        _levelNumber = (_levelIsVip ? Profile.Instance?.VipLevel : Profile.Instance?.Level) ?? 0;
        _coinsAtStart = Profile.Instance?.CoinAmount ?? 0;
        _match = float.NaN;
        _tappedNext = false;
        _stepLines.Clear();
        _stepInPlay = null;
    }

    private DecorationStep? _stepInPlay;
    private readonly List<string> _stepLines = new();

    /// <summary>Notes the score of the step the bot worked on once it has finished.</summary>
    private void NoteFinishedStep()
    {
        if (_stepInPlay is not { } step) return;
        if (!step.IsAlive()) { _stepInPlay = null; return; }
        if (!step.Finished) return;
        var kind = step.Kind?.ToString() ?? step.GetType().Name;
        _stepLines.Add(string.Create(CultureInfo.InvariantCulture, $"step {kind} score {step.GetScore():0.000}"));
        _stepInPlay = null;
    }

    /// <summary>One finished level: the printed line, and the quit when enough were played.</summary>
    private void FinishLevel()
    {
        if (_level == null || float.IsNaN(_match)) return;
        int coins = (Profile.Instance?.CoinAmount ?? 0) - _coinsAtStart + _spentThisLevel;
        _spentThisLevel = 0;
        foreach (var stepLine in _stepLines)
        {
            Lines.Add(stepLine);
            Output(stepLine);
        }
        _stepLines.Clear();
        string line = string.Create(CultureInfo.InvariantCulture, $"{(_levelIsVip ? "vip" : "level")} {_levelNumber} match {_match:0.000} coins {coins}");
        Lines.Add(line);
        Output(line);
        LevelsDone++;
        if (TraceMemory) Output(string.Create(CultureInfo.InvariantCulture, $"memory {LevelsDone} {MemoryReading.Take().Format()}"));
        _match = float.NaN;
        if (LevelsDone >= LevelsToPlay) _quitIn = 3;
    }

    // ---- screens -------------------------------------------------------------------------------------

    private void OnResult(UIResult result)
    {
        if (float.IsNaN(_match) && !_tappedNext && ResultLevel.Current is { } info) _match = info.Match;
        else if (float.IsNaN(_match) && !_tappedNext && _level != null) _match = _level.Match;
        Focus(result);
        if (_tappedNext) return;
        var next = result.nextButton;
        if (next == null || !next.IsActiveAndEnabled || !next.Interactable) return;
        if (next.Transform.LocalScale.X < 0.95f) return; // still popping in
        if (_touch!.Tap(next.Transform))
        {
            _tappedNext = true;
            _wait = 2;
        }
    }

    /// <summary>A free-style order ends at the delivery instead of the result screen: note the match, go on.</summary>
    private void OnDelivery(Kestrova.GiveCakeController delivery)
    {
        if (float.IsNaN(_match) && !_tappedNext && _level != null) _match = ResultLevel.Current?.Match ?? _level.Match;
        Focus(delivery);
        if (_tappedNext) return;
        var next = delivery.GetComponentInChildren<Button>(includeInactive: false);
        if (next != null && _touch!.Tap(next.Transform)) { _tappedNext = true; _wait = 2; }
    }

    private static bool ScreensChanging()
    {
        var sm = SceneManager.Instance;
        if (sm != null && (sm.CurrentAction != null || sm.QueuedActions > 0)) return true;
        // The cover takes touches until it starts to fade, which is a few frames after the screens settle.
        if (sm != null && (sm.LoadingHidePending || (sm.loadingShield.IsAlive() && sm.loadingShield!.Blocking))) return true;
        var loading = Runtime.Current.FindObjectOfType<Loading>();
        return loading != null && loading.IsActiveAndEnabled;
    }

    private float _unknownFor;

    /// <summary>Gift, chest room, shop and the like: the back key closes them; otherwise wait.</summary>
    private void OnUnknownScreen()
    {
        var sm = SceneManager.Instance;
        if (sm != null && (sm.CurrentAction != null || sm.QueuedActions > 0)) { _unknownFor = 0; return; }
        _unknownFor += Time.UnscaledDeltaTime;
        if (_unknownFor < UnknownScreenSeconds) return;
        _unknownFor = 0;
        Log.Info("Play bot: an unknown screen; pressing back");
        _touch!.Script.PressKey(Key.Escape);
    }

    // ---- play ----------------------------------------------------------------------------------------

    private void OnPlay(Gameplay gp, Level level)
    {
        var put = level.RunningPutLayer;
        if (put != null && !put.Finished) { PlacePutLayer(put); return; }
        var step = level.CurrentLayer?.CurrentSurface?.CurrentStep;
        if (step == null || step.Finished) { ReleaseIfDown(); return; }
        bool fresh = !ReferenceEquals(_focus, step);
        Focus(step);
        if (fresh) _stepInPlay = step;
        if (fresh) OnNewStep(step);
        // A look at the finished cake before the picture.
        if (fresh && step is PhotoManual) { _wait = PhotoPause; return; }
        if (DrivePiping(gp, step, fresh)) return;
        if (DriveFill(gp, step, fresh)) return;
        if (DriveDecor(gp, step, fresh)) return;
        if (DriveMirror(gp, step, fresh)) return;
        if (DriveStencil(gp, step, fresh)) return;
        if (DriveSprinkles(gp, step, fresh)) return;
        if (step is PhotoManual) { TapIfShown(gp.photoButton); return; }
        // Steps without a tool of their own finish on the complete button, or on a tap on the cake.
        if (TapIfShown(gp.completeButton)) return;
        if (step is TestStep { finishOnTap: true }) TapCake();
    }

    private void OnNewStep(DecorationStep step)
    {
        ReleaseIfDown();
        // The camera and the tool take a moment to arrive at a new step.
        _wait = 20;
    }

    private int _putPhase;

    private void PlacePutLayer(PutLayer put)
    {
        Focus(put);
        float w = Screen.Width, h = Screen.Height;
        // Drag from high up on the screen downwards, as a player pushes the tier onto the cake.
        var from = new Vector2(w * 0.5f, h * 0.75f);
        var to = new Vector2(w * 0.5f, h * 0.2f);
        if (_touch!.OverInterface(from)) from.X = w * 0.3f;
        _putPhase++;
        _touch.Script.Drag(from, to, 30).Hold(5);
        _wait = 5;
    }

    private bool TapIfShown(GameObject? button)
    {
        if (button == null || !button.ActiveInHierarchy) return false;
        if (button.Transform.LocalScale.X < 0.5f) return false;
        if (Trace && PlayBotTouch.TryCentre(button.Transform, out var c))
            Log.Info($"Play bot: tap {button.Name}; the touch lands on {Engine.UI.UiSystem.Get().Raycast(c)?.GameObject.Name ?? "nothing"}");
        if (_touch!.Tap(button.Transform)) { _wait = 20; return true; }
        return false;
    }

    /// <summary>Taps the middle of the play area (over the cake), away from the interface.</summary>
    private void TapCake()
    {
        var p = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        if (_touch!.OverInterface(p)) return;
        _touch.Script.Tap(p);
        _wait = 20;
    }

    private void ReleaseIfDown()
    {
        if (_touch!.IsDown) _touch.Lift();
    }

    private void Focus(object? thing)
    {
        if (ReferenceEquals(thing, _focus) && thing is not string) return;
        if (thing is string s && _focus is string f && s == f) return;
        _focus = thing;
        _idle = 0f;
        if (Trace) Log.Info($"Play bot: now on {Describe(thing)} at frame {Time.FrameCount}");
    }

    /// <summary>Marks progress inside a long step (the bag moved), so the stuck guard does not fire.</summary>
    private void Progress() => _idle = 0f;

    private static string Describe(object? o) => o switch
    {
        null => "nothing",
        Component c when c.IsAlive() => $"{c.GetType().Name} '{c.GameObject.Name}'",
        _ => o.ToString() ?? "?",
    };
}
