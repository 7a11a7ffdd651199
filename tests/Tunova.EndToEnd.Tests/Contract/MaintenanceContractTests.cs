using System.Xml.Linq;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.EndToEnd.Tests.Contract;

/// <summary>A service announcing maintenance: the client reads the flag and the operator's message.</summary>
public sealed class MaintenanceContractTests(MaintenanceContractTests.Service service) : IClassFixture<MaintenanceContractTests.Service>
{
    // The class fixture's game: its facade points at the fixture's service.
    private readonly GameServices game = service.Game.Use();

    public const string MESSAGE = "Back at 10:00 UTC with new tracks.";

    [Fact]
    public void ConfigurationCarriesTheMaintenanceMessage()
    {
        Tunova.Web.Config.WebConfig? config = null;
        WebApi.RefreshConfig(received => config = received, new Localization2(new XDocument(new XElement("locs")), NullLogger.Instance));
        service.Runner.RunUntil(() => config is not null && service.Runner.IsIdle);

        Assert.True(config!.ServerMaintainance);
        Assert.Equal(MESSAGE, config.MaintainanceMessage);
    }

    public sealed class Service : ContractService
    {
        protected override Dictionary<string, string?> Settings()
        {
            var settings = base.Settings();
            settings["Tunova:MaintenanceMessage"] = MESSAGE;
            return settings;
        }
    }
}
