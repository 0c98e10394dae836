namespace Pavo;

/// <summary>
/// A step whose set-up needs pure computation (no engine objects, nothing shown) that can be done ahead on a
/// worker thread, so the frame that initialises the step finds it made. It must be safe to run while the main
/// thread goes on, and harmless to run twice.
/// </summary>
public interface IPreparedOffThread
{
    void PrepareOffThread();
}
