/*
 * Checks how the engine hands out services by type. A registered factory runs at the first request
 * and its result is kept, until an instance registered later takes its place. A type without a
 * registration throws.
 */
using Gloam.Services;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine;

public class ServiceTests
{
    /// <summary>
    /// Private to this class and registered nowhere, so a request for it must fail.
    /// </summary>
    sealed class Unregistered;

    [Fact]
    public void A_registered_service_is_made_once_on_first_use_and_an_instance_given_later_replaces_it()
    {
        using var game = TestGame.WithObjects("");
        int made = 0;
        game.Engine.RegisterServiceFactory(_ => { made++; return new DeviceClock(); });
        // Registering alone must not run the factory.
        Assert.Equal(0, made);
        var clock = game.Engine.Service<DeviceClock>();
        Assert.Same(clock, game.Engine.Service<DeviceClock>());
        Assert.Equal(1, made);

        var fixedDay = new DeviceClock { Now = () => new DateTime(2026, 1, 2) };
        game.Engine.RegisterService(fixedDay);
        Assert.Same(fixedDay, game.Engine.Service<DeviceClock>());
    }

    [Fact]
    public void A_service_nobody_registered_is_refused_by_name_rather_than_made_up()
    {
        using var game = TestGame.WithObjects("");
        var e = Assert.Throws<InvalidOperationException>(() => game.Engine.Service<Unregistered>());
        Assert.Contains("Unregistered", e.Message);
    }
}
