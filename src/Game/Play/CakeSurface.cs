/*
 * Drives the decoration steps found below one surface, from set-up to the finished state. Init or
 * a fully enumerated InitSteps must come first, then Begin, then repeated DoFrame calls. DoFrame
 * advances the current step and, once that is finished, hands over to FinishStep. A following step
 * of the same type starts at once; otherwise control passes through the camera's return, the
 * step's effect, AfterEffect and NextStep, which starts the next step or sets Finished. StepIndex
 * and _stepFinished carry the state between these calls, and UpdateFollowTool passes the tool and
 * piping measurements to Gameplay.
 */
using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>
/// One decorated area of a layer (the top, or the side of a round tier). Runs its steps one after another,
/// reports each run of same-tool steps as one mini level, plays end-of-step effects, offers undo and places
/// the chest key.
/// </summary>
public class CakeSurface : Behaviour
{
    public const string KeyResource = "Key";
    public const string KeyObjectName = "Key";

    // authored
    public bool round;
    public GameObject? setting;
    public Transform? cameraTransform;
    public Transform? lightTransform;

    // run time
    public GameObject? PastryBag { get; private set; }
    public GameObject? Carafe { get; private set; }
    public DecorationStep[] Steps { get; private set; } = Array.Empty<DecorationStep>();
    public int StepIndex { get; private set; }
    public bool Finished { get; private set; }
    /// <summary>
    /// Set by FinishStep and kept after the next step has begun, so AfterEffect can still ask which
    /// kind of step has just ended.
    /// </summary>
    public DecorationStep? Previous { get; private set; }
    public bool HasKey { get; private set; }
    public GameObject? KeyObject => _keyGO;

    /// <summary>Number of the current mini level across the whole level; reset to 1 by the level.</summary>
    public static int StepId
    {
        get => _stepId.Value;
        set => _stepId.Value = value;
    }

    private static PerRuntime<int> _stepId;

    private GameObject? _keyGO;
    /// <summary>
    /// Latch that lets DoFrame call FinishStep once per finished step. The camera move, effect and
    /// advertisement may take many frames, during which StepIndex still points at the finished
    /// step; without the latch each of those frames would finish it again. It is cleared whenever
    /// another step begins.
    /// </summary>
    private bool _stepFinished;
    /// <summary>
    /// Filled by InitSteps in step order and read by PlaceKey, which needs at least one manual
    /// piping step to put a key on.
    /// </summary>
    private readonly List<StrokeManual> _strokeSteps = new();

    /// <summary>Distance of a side surface from the tier's axis (0 for a flat surface).</summary>
    public float Radius => round ? -Transform.LocalPosition.Z : 0f;

    /// <summary>
    /// Null when there are no steps and after the last one, when StepIndex equals Steps.Length.
    /// </summary>
    public DecorationStep? CurrentStep => StepIndex >= 0 && StepIndex < Steps.Length ? Steps[StepIndex] : null;

    // ---- set-up ---------------------------------------------------------------------------------------

    /// <summary>Collects and initialises the steps with <paramref name="context"/> (by default the level's, else the
    /// running play's) and places the chest key.</summary>
    public void Init(bool preview, bool addKey, StepContext? context = null)
    {
        // InitSteps is an iterator, so nothing in it runs until it is enumerated; the empty loop
        // drives it to the end.
        foreach (var _ in InitSteps(preview, addKey, context)) { }
    }

    /// <summary><see cref="Init"/> one step at a time: each step is initialised when the sequence moves on and
    /// then returned; the key is placed after the last.</summary>
    public IEnumerable<DecorationStep> InitSteps(bool preview, bool addKey, StepContext? context = null)
    {
        context ??= GetComponentInParent<Level>(true)?.Context ?? Gameplay.Instance?.StepContext ?? StepContext.None;
        var found = new List<DecorationStep>();
        // The whole list is stored before the first step is initialised, and each step gets its
        // Surface before its Init, so Init can already look at both.
        CollectSteps(Transform, found);
        Steps = found.ToArray();
        _strokeSteps.Clear();
        foreach (var step in Steps)
        {
            step.Surface = this;
            step.Init(context, preview);
            if (step is StrokeManual sm) _strokeSteps.Add(sm);
            yield return step;
        }
        // Reached only when the caller enumerates past the last step; a loop that stops early
        // leaves the key unplaced.
        PlaceKey(addKey);
    }

    // Active steps in hierarchy order; bonus sprinkle steps are switched off and never take part.
    internal static void CollectSteps(Transform t, List<DecorationStep> into)
    {
        // Skipping an inactive or bonus child also skips everything below it. A step's own
        // children are searched too, so a nested step comes directly after its parent and before
        // the parent's next sibling.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var step = child.GetComponent<DecorationStep>();
            if (step != null && IsBonus(step)) { child.SetActive(false); continue; }
            if (step != null) into.Add(step);
            CollectSteps(child.Transform, into);
        }
    }

    /// <summary>
    /// Both conditions must hold: a bonus step of another kind stays in the sequence.
    /// </summary>
    private static bool IsBonus(DecorationStep step) =>
        step.Kind == Gameplay.PlayType.SprinkleManual && step is IBonusStep { IsBonus: true };

    /// <summary>Is a chest key due on this surface for the player's current level?</summary>
    public static bool KeyDue(int level, int startLevel, int spawnRate, bool collected) =>
        level >= startLevel && spawnRate > 0 && level % spawnRate == 0 && !collected;

    private void PlaceKey(bool addKey)
    {
        int level = Profile.Instance?.Level ?? 1;
        var keyData = Config.Instance?.InComeData.Key;
        // A key needs a piping step, the caller's consent, key settings and a due level. With a
        // start level of 3 and a spawn rate of 5, level 5 is the first one due, then 10, unless
        // that level's key is already collected. A missing profile counts as level 1.
        bool due = _strokeSteps.Count > 0 && addKey && keyData != null &&
                   KeyDue(level, keyData.StartLevel, keyData.SpawnRate, Statistics.Instance?.IsKeyCollected(level) ?? false);
        var authored = new List<GameObject>();
        FindKeys(Transform, authored);
        if (!due)
        {
            // Keys placed in the level by hand must go when none is due, or they would still be
            // there to see.
            foreach (var k in authored) GameObject.Destroy(k);
            return;
        }
        HasKey = true;
        // A key already in the hierarchy takes precedence over the generated one and keeps its own
        // position.
        if (authored.Count > 0) { _keyGO = authored[0]; return; }

        // Two thirds of the way through the piping, by integer division: 6 steps give index 4, and
        // a single step gives index 0. For any non-empty list the result stays below the count.
        // The point on the line is picked the same way, so 10 points give index 6.
        var step = _strokeSteps[_strokeSteps.Count * 2 / 3];
        var pts = step.PolylinePoints;
        // A step without points puts the key at the local origin in x and y.
        var point = pts != null && pts.Count > 0 ? pts[pts.Count * 2 / 3] : Vector2.Zero;
        var template = Resources.LoadTemplate(KeyResource);
        if (template == null) return;
        _keyGO = template.Instantiate(step.KeyParent);
        _keyGO.Name = KeyObjectName;
        _keyGO.Transform.LocalPosition = new Vector3(point.X, point.Y, -0.4f);
        _keyGO.Transform.LocalRotation = MathX.Euler(-80f, 0f, 0f);
    }

    private static void FindKeys(Transform t, List<GameObject> into)
    {
        // A match is not searched further, so a child of the same name inside a key is not listed
        // separately.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == KeyObjectName) into.Add(c.GameObject);
            else FindKeys(c, into);
        }
    }

    // ---- flow -----------------------------------------------------------------------------------------

    public void Begin(GameObject? pastryBag, GameObject? carafe)
    {
        // A surface without steps is finished at once: its object is not activated and no event is
        // sent.
        if (Steps.Length == 0) { Finished = true; return; }
        StepIndex = 0;
        PastryBag = pastryBag;
        Carafe = carafe;
        GameObject.SetActive(true);
        Steps[0].Begin();
        SendStepEvent("miniLevelStarted", Steps[0], StepId);
        UpdateActiveKey(Steps[0]);
        UpdateFollowTool();
    }

    /// <summary>
    /// Rewinds the index and swaps the tools without starting a step; Begin does the starting.
    /// </summary>
    public void StartOver(GameObject? pastryBag, GameObject? carafe)
    {
        StepIndex = 0;
        PastryBag = pastryBag;
        Carafe = carafe;
    }

    public void DoFrame()
    {
        if (Finished || StepIndex >= Steps.Length) return;
        var step = Steps[StepIndex];
        // A step that finishes during its own DoFrame is handled on the next call, not in the same
        // one.
        if (!step.Finished) { step.DoFrame(); return; }
        if (_stepFinished) return;
        _stepFinished = true;
        FinishStep();
    }

    public void FinishStep()
    {
        Previous = Steps[StepIndex];
        int next = StepIndex + 1;
        // Exact types are compared, so a subclass counts as another tool. For two StrokeManual
        // steps followed by a fill step, the first finish moves straight to index 1 with StepId
        // unchanged; the second sends the completed event and raises StepId.
        if (next < Steps.Length && Steps[next].GetType() == Previous.GetType())
        {
            // Same tool again: one mini level, no effects or advertisement in between.
            _stepFinished = false;
            StepIndex = next;
            Steps[next].Begin();
            UpdateActiveKey(Steps[next]);
            UpdateFollowTool();
            Utils.Instance?.VibrateLight();
            return;
        }
        SendStepEvent("miniLevelCompleted", Previous, StepId);
        // Raised between the two events: the completed event carries the old number and the next
        // started event the new one.
        StepId++;
        SceneManager.Instance?.CloseScene(SceneID.Home);
        var gp = Gameplay.Instance;
        // The callback may run much later, so it holds on to the step that finished here rather
        // than reading the property again.
        var previous = Previous;
        void Continue()
        {
            var g = Gameplay.Instance;
            g?.ShowWinFx();
            g?.HideUndoButton();
            if (previous is StrokeManual) FlickStroke();
            previous.CompleteFX(AfterEffect);
        }
        // At speed 1 the return takes as many seconds as the camera is units off centre, so 0.5
        // units take half a second. If no tool is being followed, the controller calls back at
        // once.
        if (gp?.CameraController != null) gp.CameraController.ResetCameraPosition(1f, Continue);
        else Continue();
        Utils.Instance?.VibrateLight();
    }

    private void AfterEffect()
    {
        var prev = Previous;
        // A missing configuration counts as advertisements off, and a photo step is never followed
        // by one.
        bool adsOff = !(Config.Instance?.StepAdsEnable ?? false) || prev?.Kind == Gameplay.PlayType.PhotoManual;
        // With advertisements on, NextStep is only handed over as a callback, so the sequence
        // waits until it is invoked.
        if (adsOff) NextStep();
        else Ads.ShowInterstitial(NextStep, StepName(prev));
        var gp = Gameplay.Instance;
        if (gp != null && Gameplay.Level != null && Gameplay.Level.style == LevelStyle.FreeStyle) gp.SetDotColorLevelFree();
    }

    public void NextStep()
    {
        StepIndex++;
        // The index stays at Steps.Length, which makes CurrentStep null and lets DoFrame and Undo
        // return early.
        if (StepIndex >= Steps.Length) { Finished = true; return; }
        _stepFinished = false;
        var step = Steps[StepIndex];
        step.Begin();
        UpdateFollowTool();
        UpdateActiveKey(step);
        Gameplay.Instance?.HideWinFx();
        SendStepEvent("miniLevelStarted", step, StepId);
        // Reopens the home scene that FinishStep closed, except in photo mode.
        if (!(Gameplay.Instance?.isPhoto ?? false)) SceneManager.Instance?.OpenScene(SceneID.Home, null, SceneOpenType.Additive);
    }

    public void Undo()
    {
        if (StepIndex >= Steps.Length) return;
        var step = Steps[StepIndex];
        if (step is not StrokeManual)
        {
            step.Undo();
        }
        else
        {
            // The whole unbroken run of piping steps up to this one is piped again from its first step;
            // with nothing piped in it yet there is nothing to undo.
            if (!RunHasPiping(StepIndex)) return;
            // Walks back while the step before is also piping, clearing as it goes. With a fill
            // step at 0 and piping at 1 to 3, undo at index 3 clears 3, 2 and 1, then begins 1
            // again.
            int i = StepIndex;
            while (true)
            {
                ((StrokeManual)Steps[i]).Clear();
                if (i == 0 || Steps[i - 1] is not StrokeManual) break;
                i--;
            }
            StepIndex = i;
            // The current step may already have set the latch; left set, it would keep the
            // replayed step from ever being finished.
            _stepFinished = false;
            Steps[i].Begin();
            UpdateActiveKey(Steps[i]);
            UpdateFollowTool();
        }
        // Shared by both branches, but not reached when there was no piping to undo.
        Ads.ShowInterstitial(() => SceneManager.Instance?.OpenScene(SceneID.Home, null, SceneOpenType.Additive), "Undo");
    }

    // Steps before the current one in its run are finished, so only a first step with nothing piped is empty.
    private bool RunHasPiping(int current) =>
        Steps[current] is StrokeManual { HasPiped: true } or StrokeManual { Finished: true }
        || (current > 0 && Steps[current - 1] is StrokeManual);

    public void RefreshTool()
    {
        CurrentStep?.RefreshTool();
        UpdateFollowTool();
    }

    /// <summary>Every automatic piping step of the surface flicks its colours.</summary>
    public void FlickStroke()
    {
        foreach (var s in Steps)
            if (s is StrokeAuto auto) auto.FlickStroke();
    }

    /// <summary>Mini levels this surface counts for the free-style progress: all piping counts as one.</summary>
    public int TrueCountStep()
    {
        // Manual piping steps need not be adjacent to merge: 5 steps with 3 of them piping give 5
        // - 3 + 1 = 3. With none or one there is nothing to merge, so the plain count is returned.
        int n = Steps.Length, k = 0;
        foreach (var s in Steps) if (s is StrokeManual) k++;
        return k < 2 ? n : n - k + 1;
    }

    public void UpdateActiveKey(DecorationStep? step)
    {
        // The key shows only while a step of exactly type StrokeManual is current. It may have
        // been destroyed in the meantime, hence the check that it is alive.
        if (_keyGO.IsAlive()) _keyGO!.SetActive(step != null && step.GetType() == typeof(StrokeManual));
    }

    /// <summary>
    /// Has to run after each change of step or tool, since the camera pans after FlowTool and
    /// derives its speed from the piping values set here.
    /// </summary>
    public void UpdateFollowTool()
    {
        var gp = Gameplay.Instance;
        if (gp == null) return;
        // Cleared first, so only a piping step that has points turns it on again; otherwise the
        // camera pans at its normal tool speed.
        gp.StrokeManualDecorating = false;
        var step = CurrentStep;
        switch (step?.Kind)
        {
            case Gameplay.PlayType.FillManual:
            case Gameplay.PlayType.MirrorGlaze:
                // The carafe's first child is followed if there is one, otherwise the carafe
                // itself.
                gp.FlowTool = Carafe != null ? (Carafe.Transform.ChildCount > 0 ? Carafe.Transform.GetChild(0).GameObject : Carafe) : null;
                break;
            case Gameplay.PlayType.SprinkleManual:
                gp.FlowTool = gp.Bottle;
                break;
            case Gameplay.PlayType.StrokeManual:
                gp.FlowTool = PastryBag;
                var sm = step as StrokeManual;
                var pts = sm?.PolylinePoints;
                if (pts == null || pts.Count == 0) { gp.StepWidth = 1f; break; }
                // Only the x extent matters because the camera pans sideways: points from -1.5 to
                // 2 give a width of 3.5.
                float min = float.MaxValue, max = float.MinValue;
                foreach (var p in pts) { min = MathF.Min(min, p.X); max = MathF.Max(max, p.X); }
                gp.StepWidth = max - min;
                gp.StrokeManualDecorating = true;
                var prev = StepIndex > 0 ? Steps[StepIndex - 1] as StrokeManual : null;
                var prevPts = prev?.PolylinePoints;
                // Gap between the end of the previous line and the start of this one, used for the
                // pan speed while the bag moves across. It is 0 for the first step or after a step
                // that is not piping.
                gp.DistanceLastStroke = prevPts != null && prevPts.Count > 0 ? Vector2.Distance(pts[0], prevPts[prevPts.Count - 1]) : 0f;
                break;
            default:
                gp.FlowTool = null;
                break;
        }
    }

    // ---- names and analytics -------------------------------------------------------------------------

    public static string StepName(DecorationStep? step) => step?.Kind switch
    {
        Gameplay.PlayType.SprinkleManual => "sprinkle",
        Gameplay.PlayType.FillManual => "glaze",
        Gameplay.PlayType.StencilManual => "stencil",
        Gameplay.PlayType.BigDecorManual => "candle",
        Gameplay.PlayType.PhotoManual => "photo",
        Gameplay.PlayType.MirrorGlaze => "mirror",
        _ => "stroke",
    };

    public static void SendStepEvent(string eventName, DecorationStep? step, int stepId) =>
        SendStepEvent(eventName, StepName(step), stepId);

    public static void SendStepEvent(string eventName, string stepName, int stepId)
    {
        var p = new Dictionary<string, object>
        {
            ["miniMissionID"] = stepId,
            ["miniMissionName"] = stepName,
        };
        var profile = Profile.Instance;
        // The level number goes under one of two keys, depending on whether the cake is a VIP one;
        // without a profile it is sent as 0.
        if (Gameplay.Level != null && Gameplay.Level.type == CakeType.Vip) p["vipMissionID"] = profile?.VipLevel ?? 0;
        else p["missionID"] = profile?.Level ?? 0;
        Ads.SendCustomAnalyticsEvent(eventName, p);
    }
}
