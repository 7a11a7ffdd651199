namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>The client's facade is static, so the contract test classes run one after another.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ContractCollection
{
    public const string NAME = "contract";
}
