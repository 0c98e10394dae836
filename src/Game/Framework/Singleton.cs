using Engine;

namespace Pavo;

/// <summary>
/// Base of the game's single-instance services. <see cref="Instance"/> finds the one component of type
/// <typeparamref name="T"/> in the loaded scenes, or creates it on an object that survives scene changes.
/// Once the instance is destroyed or the application begins to quit, <see cref="Instance"/> answers null
/// (with a warning) instead of bringing a service back to life during shutdown.
/// The static state belongs to one engine runtime: a new runtime (a restart, the next test) starts clean.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Component, new()
{
    // One set per T (static fields of a generic type are per closed type).
    private static bool m_ShuttingDown;
    private static readonly object m_Lock = new();
    private static T? m_Instance;
    private static Runtime? s_owner;

    public static T? Instance
    {
        get
        {
            lock (m_Lock)
            {
                BindToCurrentRuntime();
                if (m_ShuttingDown)
                {
                    Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                    return null;
                }
                // A reference can go stale if the object died before it ever woke up (no OnDestroy then).
                if (m_Instance != null && !m_Instance.IsAlive()) m_Instance = null;
                if (m_Instance == null)
                {
                    m_Instance = Runtime.Current.FindObjectOfType<T>();
                    if (m_Instance == null)
                    {
                        // Built inactive so the component's Awake can already reach Instance without
                        // creating a second one.
                        var go = new GameObject(typeof(T).FullName + " (Singleton)");
                        go.SetActive(false);
                        m_Instance = go.AddComponent<T>();
                        GameObject.DontDestroyOnLoad(go);
                        go.SetActive(true);
                    }
                }
                return m_Instance;
            }
        }
    }

    /// <summary>True when an instance is live, without finding or creating one.</summary>
    public static bool Exists
    {
        get
        {
            lock (m_Lock)
            {
                BindToCurrentRuntime();
                return !m_ShuttingDown && m_Instance.IsAlive();
            }
        }
    }

    /// <summary>True once the instance was destroyed or the application began to quit.</summary>
    public static bool IsShuttingDown
    {
        get { lock (m_Lock) { BindToCurrentRuntime(); return m_ShuttingDown; } }
    }

    private static void BindToCurrentRuntime()
    {
        var rt = Runtime.Current;
        if (ReferenceEquals(s_owner, rt)) return;
        Rebind(rt);
    }

    // Kept apart from the check above: a lambda capturing `rt` makes its closure object on entry to the
    // method that declares `rt`, so in the same method every lookup would allocate.
    private static void Rebind(Runtime rt)
    {
        s_owner = rt;
        m_Instance = null;
        m_ShuttingDown = false;
        rt.Quitting += () =>
        {
            lock (m_Lock) { if (ReferenceEquals(s_owner, rt)) m_ShuttingDown = true; }
        };
    }

    protected sealed override void OnDestroy()
    {
        lock (m_Lock)
        {
            if (Runtime.HasCurrent) BindToCurrentRuntime();
            m_ShuttingDown = true;
        }
        OnSingletonDestroy();
    }

    /// <summary>Destruction hook for derived services (OnDestroy itself marks the shutdown).</summary>
    protected virtual void OnSingletonDestroy() { }
}
