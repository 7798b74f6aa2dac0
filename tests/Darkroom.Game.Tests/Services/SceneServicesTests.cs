/*
 * Checks that a service is found by its type in the current runtime only, and is gone once its
 * object is destroyed.
 */
using Darkroom.Engine.Scene;
using Darkroom.Game.Services;
using Xunit;

namespace Darkroom.Game.Tests.Services;

public class SceneServicesTests
{
    private sealed class Hub : Component
    {
    }

    [Fact]
    public void Each_runtime_finds_only_its_own_service_and_never_a_destroyed_one()
    {
        using var first = new Runtime();
        var firstHub = new SceneObject("Hub").AddComponent<Hub>();
        SceneServices.For(first).Set(firstHub);
        Assert.Same(firstHub, SceneServices.Find<Hub>());

        // Creating a runtime makes it the current one, so Find now looks there and finds nothing,
        // while the first runtime still holds its own hub.
        using var second = new Runtime();
        Assert.Null(SceneServices.Find<Hub>());
        var secondHub = new SceneObject("Hub").AddComponent<Hub>();
        SceneServices.For(second).Set(secondHub);
        Assert.Same(secondHub, SceneServices.Find<Hub>());
        Assert.Same(firstHub, SceneServices.For(first).Get<Hub>());

        // a component that was replaced does not take its successor with it when it leaves
        var replaced = new SceneObject("Old Hub").AddComponent<Hub>();
        // This hub was never set as the service, so removing it must compare instances and not
        // just types.
        SceneServices.For(second).Remove(replaced);
        Assert.Same(secondHub, SceneServices.Find<Hub>());

        SceneObject.Destroy(secondHub.SceneObject);
        // The lookup is checked once a frame has run after the destroy call.
        second.RunFrame(1f / 60);
        Assert.Null(SceneServices.Find<Hub>());
    }
}
