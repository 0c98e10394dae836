using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>
/// The hidden developer panel. Ten taps in the right screen quarters, in order, open or close it (and the open
/// state is remembered); a tap in a wrong quarter starts the count again, and does not count as a first tap
/// even when it is the sequence's first quarter. Its buttons move the player's level and reload the play.
/// </summary>
public class PavoDebug : Behaviour
{
    public const string DEBUG_KEY = "DEBUG_KEY";
    /// <summary>Quarter codes: upper left, upper right, lower left, lower right.</summary>
    public const int UpperLeft = 0, UpperRight = 2, LowerLeft = 6, LowerRight = 8;

    public GameObject[] debugObjects = Array.Empty<GameObject>();
    public bool alwayOpen;
    public bool opened;
    /// <summary>The secret sequence: ten quarter codes.</summary>
    public int[] password = { UpperLeft, UpperLeft, UpperRight, UpperRight, LowerLeft, LowerRight, LowerLeft, LowerRight, UpperLeft, LowerRight };
    public int currentIndex;
    public int area;
    public float deltaTime;

    protected override void Start()
    {
        int stored = Runtime.Current.Prefs.GetInt(DEBUG_KEY, -1);
        opened = stored > 0 || alwayOpen;
        Show(opened);
    }

    protected override void Update()
    {
        var input = Runtime.Current.Input;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == Engine.Input.TouchPhase.Began) Tap(input.GetTouch(0).Position);
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
    }

    /// <summary>One new press at a screen position (pixels, origin bottom left).</summary>
    public void Tap(Vector2 position)
    {
        area = GetArea(position);
        if (password.Length == 0) return;
        if (area == password[currentIndex])
        {
            currentIndex++;
            if (currentIndex >= password.Length)
            {
                ToggleOpen();
                currentIndex = 0;
            }
        }
        else currentIndex = 0;
    }

    /// <summary>The quarter of the screen a position lies in.</summary>
    public static int GetArea(Vector2 position) => GetArea(position, Screen.Width, Screen.Height);

    public static int GetArea(Vector2 position, float width, float height)
    {
        bool upper = position.Y > height * 0.5f;
        bool left = position.X < width * 0.5f;
        return upper ? (left ? UpperLeft : UpperRight) : (left ? LowerLeft : LowerRight);
    }

    public void ToggleOpen()
    {
        bool wasOpen = opened;
        opened = !opened;
        Runtime.Current.Prefs.SetInt(DEBUG_KEY, wasOpen ? -1 : 1);
        Show(opened);
    }

    public void SetActive(bool active) => Show(active);

    private void Show(bool show)
    {
        foreach (var go in debugObjects) go?.SetActive(show);
    }

    /// <summary>Moves the player's level by <paramref name="i"/> (never below level 1) and plays from there.</summary>
    public void Restart(int i)
    {
        var p = Profile.Instance;
        if (p == null) return;
        p.Level = Math.Max(1, p.Level + i);
        SceneManager.Instance?.ReloadScene(SceneID.Gameplay, null);
    }
}
