namespace Tunova.UserConfig;

/// <summary>A value that view bindings can follow: <see cref="DataChanged"/> is raised, with the value's owner as sender, after every write.</summary>
public interface IBindable
{
    event EventHandler? DataChanged;
}
