namespace Tunova.Server.Storage.Entities;

/// <summary>An account with the operator role, granted by the service's "grant-operator" command and by no route.</summary>
public sealed class Operator
{
    public long UserId { get; set; }

    public long GrantedAt { get; set; }
}
