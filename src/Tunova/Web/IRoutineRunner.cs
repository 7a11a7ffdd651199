using System.Collections;

namespace Tunova.Web;

/// <summary>
/// Runs routines on the frame thread: each frame it advances every routine once; a yielded null
/// means "resume next frame". The engine's routine scheduler implements this.
/// </summary>
public interface IRoutineRunner
{
    /// <summary>Schedules the routine; its first step runs on the runner's next pass, on the frame thread.</summary>
    void Start(IEnumerator routine);
}
