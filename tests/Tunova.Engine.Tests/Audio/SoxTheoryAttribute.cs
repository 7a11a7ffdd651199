namespace Tunova.Engine.Tests.Audio;

/// <summary>A theory that runs only where sox is installed.</summary>
public sealed class SoxTheoryAttribute : TheoryAttribute
{
    public SoxTheoryAttribute()
    {
        if (!Sox.IsInstalled)
        {
            Skip = Sox.SKIP_REASON;
        }
    }
}
