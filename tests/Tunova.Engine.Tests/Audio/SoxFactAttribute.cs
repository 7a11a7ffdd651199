namespace Tunova.Engine.Tests.Audio;

/// <summary>A fact that runs only where sox is installed.</summary>
public sealed class SoxFactAttribute : FactAttribute
{
    public SoxFactAttribute()
    {
        if (!Sox.IsInstalled)
        {
            Skip = Sox.SKIP_REASON;
        }
    }
}
