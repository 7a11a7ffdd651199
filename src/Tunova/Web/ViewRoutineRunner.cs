using System.Collections;
using Tunova.Engine.Views;

namespace Tunova.Web;

/// <summary>Runs requests as routines of a view: they stop with it, and their callbacks never come after.</summary>
public sealed class ViewRoutineRunner(View owner) : IRoutineRunner
{
    public View Owner { get; } = owner;

    public void Start(IEnumerator routine) => Owner.StartRoutine(routine);
}
