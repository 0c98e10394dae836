using System.Globalization;
using Engine;
using Engine.Rendering;

namespace Pavo.App;

/// <summary>
/// The screen tour (<c>--tour DIR</c>): the play bot plays the levels of <see cref="TourStops.Levels"/> on a
/// fresh profile while the tour writes one picture per stop of <see cref="TourStops.All"/> to DIR as
/// NN-name.png (NN = the stop's place in the list), each when its moment comes. Each picture is read back and
/// must not be blank. The run quits with 0 when every stop was taken, 1 when one never came before the
/// planned levels were played (or <see cref="RunTimeout"/> passed) or came out blank.
/// </summary>
public sealed class Tour : Behaviour
{
    /// <summary>Game seconds the whole run may take; stops not taken by then are reported missing.</summary>
    public const float RunTimeout = 900f;
    /// <summary>Frames an opened screen is given to go away again.</summary>
    public const int CloseFrames = 20;
    /// <summary>Frames after which the back key is pressed again while a popup stays up.</summary>
    public const int BackAgainFrames = 45;

    private enum Phase { Waiting, Opened, Verify, Closing }

    private IReadOnlyList<TourStop> _stops = TourStops.All;
    private string _dir = "";
    private TourContext? _ctx;
    private bool[] _taken = Array.Empty<bool>();
    private int[] _readyFrames = Array.Empty<int>();
    private int _current;
    private Phase _phase;
    private int _frames;
    private int _overFrames;
    private int _closingFor;
    private float _elapsed;
    private int _levelPlan;
    private int _movedOnFrom;
    private Level? _playing;
    private bool _pastPlan;
    private string _shot = "";
    private readonly List<string> _faults = new();

    public IReadOnlyList<string> Faults => _faults;
    public int Taken { get; private set; }

    public static Tour Attach(Runtime runtime, string dir, IReadOnlyList<TourStop>? stops = null)
    {
        // The tour first, so each frame it holds the bot before the bot acts.
        var go = new GameObject("Tour");
        GameObject.DontDestroyOnLoad(go);
        var tour = go.AddComponent<Tour>();
        var bot = PlayBot.Attach(runtime, int.MaxValue, correct: true);
        tour._dir = Path.GetFullPath(dir);
        tour._ctx = new TourContext(bot);
        if (stops != null) tour._stops = stops;
        tour._taken = new bool[tour._stops.Count];
        tour._readyFrames = new int[tour._stops.Count];
        Directory.CreateDirectory(tour._dir);
        Log.Info($"Tour: {tour._stops.Count} stops into {tour._dir}");
        return tour;
    }

    /// <summary>Every level number the profile moves through in the scripted run.</summary>
    public static int NextPlannedLevel(int planIndex) =>
        planIndex < TourStops.Levels.Length ? TourStops.Levels[planIndex] : TourStops.Levels[^1] + 1;

    protected override void Update()
    {
        var ctx = _ctx;
        if (ctx == null || _finished) return;
        FollowLevelPlan(ctx);
        _elapsed += Time.UnscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Waiting: Watch(ctx); return;
            case Phase.Opened:
                _frames = ctx.Idle ? _frames + 1 : 0;
                if (_frames >= _stops[_current].Settle) Shoot();
                return;
            case Phase.Verify:
                Verify();
                var stop = _stops[_current];
                if (stop.Open == null) { Done(ctx); return; }
                if (stop.Close != null) stop.Close(ctx); else ctx.PressBack();
                _phase = Phase.Closing;
                _frames = 0;
                _closingFor = 0;
                return;
            case Phase.Closing:
                _frames = ctx.Idle && ctx.NoPopup ? _frames + 1 : 0;
                if (_frames >= CloseFrames) { Done(ctx); return; }
                // A card inside a popup takes the back key first: press again until everything is down.
                if (++_closingFor % BackAgainFrames == 0 && !ctx.NoPopup && ctx.Idle) ctx.PressBack();
                return;
        }
    }

    /// <summary>Checks every stop not taken yet: the first whose moment has lasted its settle frames is taken;
    /// a stop with its own screen opens it once the bot's finger is up.</summary>
    private void Watch(TourContext ctx)
    {
        bool hold = false, settling = false, free = ctx.Idle && !ctx.Touch.IsDown && !ctx.Touch.Busy;
        int pending = 0;
        for (int i = 0; i < _stops.Count; i++)
        {
            if (_taken[i]) continue;
            pending++;
            var stop = _stops[i];
            bool ready = stop.Ready(ctx);
            if (ctx.Bot.Trace && ready != _readyFrames[i] > 0) Log.Info($"Tour: '{stop.Name}' {(ready ? "ready" : "no longer ready")} at frame {Time.FrameCount}");
            _readyFrames[i] = ready ? _readyFrames[i] + 1 : 0;
            if (!ready) continue;
            // The bot waits on this screen until the stop is taken (with its finger up, so it never freezes
            // holding a stroke).
            hold |= stop.Hold || (stop.Open != null && !ctx.Touch.IsDown);
            if (stop.Open != null)
            {
                // A moment waiting for its picture goes first: opening a screen would cover it.
                if (!free || settling) continue;
                _current = i;
                ctx.Bot.Paused = true;
                stop.Open(ctx);
                if (ctx.Bot.Trace) Log.Info($"Tour: opening '{stop.Name}' at frame {Time.FrameCount}");
                _phase = Phase.Opened;
                _frames = 0;
                return;
            }
            if (_readyFrames[i] >= stop.Settle) { _current = i; ctx.Bot.Paused = stop.Hold; Shoot(); return; }
            settling = true;
        }
        // The run is over once the planned levels are played (or far too much time went by).
        bool over = _levelPlan >= TourStops.Levels.Length && ctx.BakeryReady;
        ctx.Bot.Paused = hold || over;
        if (pending == 0) { Finish(); return; }
        _overFrames = over ? _overFrames + 1 : 0;
        if (_pastPlan || _overFrames > 120 || _elapsed > RunTimeout)
        {
            for (int i = 0; i < _stops.Count; i++)
                if (!_taken[i]) Fault($"stop '{_stops[i].Name}' never came");
            Finish();
        }
    }

    private void FollowLevelPlan(TourContext ctx)
    {
        // A new level object under way: note its number (the profile's number moves on at its win).
        if (ctx.Playing && !ReferenceEquals(Gameplay.Level, _playing))
        {
            _playing = Gameplay.Level;
            ctx.Played = ctx.Level;
            // A level past the plan: everything the run could show has been shown.
            if (_levelPlan >= TourStops.Levels.Length) _pastPlan = true;
        }
        // Once it is won (and the profile has counted it), the profile moves on to the next planned level.
        if (ctx.Played != 0 && ctx.Played != _movedOnFrom && ctx.Gameplay is { Finished: true } && Profile.Instance is { } p)
        {
            _movedOnFrom = ctx.Played;
            _levelPlan++;
            p.Level = NextPlannedLevel(_levelPlan);
        }
    }

    private void Shoot()
    {
        _shot = Path.Combine(_dir, string.Create(CultureInfo.InvariantCulture, $"{_current + 1:00}-{_stops[_current].Name}.png"));
        if (File.Exists(_shot)) File.Delete(_shot);
        Runtime.Current.Platform.RequestScreenshot(_shot);
        _phase = Phase.Verify;
    }

    /// <summary>The picture of the frame before must exist and show something: a blank or single-colour
    /// frame is a fault.</summary>
    private void Verify()
    {
        var img = File.Exists(_shot) ? Image.Load(_shot) : null;
        if (img == null) { Fault($"{Path.GetFileName(_shot)} was not written"); return; }
        if (IsBlank(img)) { Fault($"{Path.GetFileName(_shot)} is blank"); return; }
        Taken++;
        Log.Info($"Tour: {Path.GetFileName(_shot)}");
        if (Localization.Instance is { IsPseudo: true }) CheckTexts(Path.GetFileName(_shot));
    }

    /// <summary>True when nearly every pixel has the same colour (an empty or covered frame).</summary>
    public static bool IsBlank(Image img)
    {
        if (img.Width == 0 || img.Height == 0) return true;
        uint first = img.GetPixel32(img.Width / 2, img.Height / 2);
        int differ = 0, total = 0;
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                total++;
                if (img.GetPixel32(x, y) != first) differ++;
            }
        return differ * 50 <= total;
    }

    private void Done(TourContext ctx)
    {
        ctx.Bot.Paused = false;
        _taken[_current] = true;
        _phase = Phase.Waiting;
        _frames = 0;
    }

    private readonly List<Engine.UI.Text> _texts = new();
    private readonly HashSet<string> _untranslated = new(StringComparer.Ordinal);

    /// <summary>In the pseudo-language every shown text with letters must come from the translation table
    /// (carry its ⟦ ⟧); the game's name and the languages' own names are the exceptions. Each other text is a fault, named once.</summary>
    private void CheckTexts(string picture)
    {
        _texts.Clear();
        Runtime.Current.Scenes.FindObjectsOfType(_texts);
        foreach (var t in _texts)
        {
            if (!t.IsActiveAndEnabled || t.Color.A <= 0.01f) continue;
            var v = t.Value;
            if (!v.Any(char.IsLetter) || v.Contains(Localization.PseudoOpen) || v.Trim() == FrameworkLook.GameName || IsLanguageName(v)) continue;
            if (_untranslated.Add(v)) Fault($"{picture}: text not from the table: \"{v.Replace("\n", "\\n")}\" ({NodePath(t.Transform)})");
        }
    }

    // The language list shows each language in its own name, whatever the interface's language.
    private static bool IsLanguageName(string v) => Languages.All.Any(l => Languages.NativeName(l) == v);

    private static string NodePath(Transform t) => t.Parent == null ? t.GameObject.Name : NodePath(t.Parent) + "/" + t.GameObject.Name;

    private void Fault(string text)
    {
        _faults.Add(text);
        Log.Error("Tour: " + text);
    }

    private bool _finished;

    private void Finish()
    {
        if (_finished) return;
        _finished = true;
        Log.Info($"Tour: {Taken} of {_stops.Count} pictures in {_dir}");
        Runtime.Current.Quit(_faults.Count == 0 ? 0 : 1);
    }
}
