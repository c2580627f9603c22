/*
 * Checks that replaying a particle system drops the particles of the run before, using a host with
 * one empty scene to advance frames.
 */
namespace Pitlane.Engine.Tests.Rendering;

using Pitlane.Engine.Core;
using Pitlane.Engine.Hosting;
using Pitlane.Engine.Rendering;

public class ParticleSystemTests : IDisposable
{
    private readonly GameHost _host;

    public ParticleSystemTests()
    {
        _host = new GameHost(() => SceneManager.Register(0, "empty", _ => { }));
        _host.LoadScene(0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void PlayingAgainWithFewerParticlesStartsFromTheNewBurstOnly()
    {
        var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
        sparks.maxParticles = 50;
        sparks.burstCount = 40;
        sparks.startLifetime = 5f;
        sparks.Play();
        _host.Frame(0.016f);

        // The first 40 sparks live 5 s, so after one 0.016 s frame they would still be alive.
        // Counting 4 shows that they were dropped, and not merely cut to the new limit of 10.
        sparks.maxParticles = 10;
        sparks.burstCount = 4;
        sparks.Play();
        _host.Frame(0.016f);

        Assert.Equal(4, sparks.particleCount);
    }
}
