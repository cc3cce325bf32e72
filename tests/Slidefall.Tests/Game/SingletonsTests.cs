/*
 * Checks how MonoSingleton finds, keeps and replaces its instance, using small manager types in a
 * headless scene. Host builds a scene with one object per given name, and the tests then read
 * Instance and compare it with what All finds. The last test plays a whole game instead and looks
 * for the fallback object, which would appear if a manager were asked for but missing from the
 * scene.
 */
using Slidefall.Engine;
using Slidefall.Game.Core;

namespace Slidefall.Tests.Game;

public sealed class ProbeManager : MonoSingleton<ProbeManager>
{
    /// <summary>
    /// A value set by the initializer, so a test can tell that a manager made on demand is a
    /// properly constructed one.
    /// </summary>
    public int setting = 7;
}

/// <summary>
/// A second type beside ProbeManager, needed to show that the two do not share one cached instance.
/// </summary>
public sealed class OtherProbeManager : MonoSingleton<OtherProbeManager>
{
}

public sealed class FragileManager : MonoSingleton<FragileManager>
{
    /// <summary>
    /// Static because the manager is created inside the Instance access, where a test has no object
    /// on which to set it.
    /// </summary>
    public static bool failOnCreation;

    protected internal override void Awake()
    {
        if (failOnCreation) throw new InvalidOperationException("creation failed");
    }
}

public class SingletonsTests
{
    /// <summary>
    /// Called without names it gives a scene with no manager, which forces the fallback.
    /// </summary>
    static HeadlessHost Host(params string[] managers)
    {
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            foreach (var name in managers) new GameObject(name, scene).AddComponent<ProbeManager>();
        });
        return host;
    }

    static List<ProbeManager> All(HeadlessHost host)
    {
        var all = new List<ProbeManager>();
        host.Scene.FindAll(all);
        return all;
    }

    [Fact]
    public void TheSceneManagerIsFoundOnceAndThenKeptWithoutASearch()
    {
        using var host = Host("Probe");
        // Single also fails if the scene holds none or more than one, so the starting point is
        // checked as well.
        var placed = All(host).Single();
        Assert.Same(placed, ProbeManager.Instance);
        // A search would now miss it (inactive objects are not found); the cached one is still returned.
        placed.GameObject.SetActive(false);
        Assert.Same(placed, ProbeManager.Instance);
        // All still lists the manager on the inactive object, so a single result means that no
        // fallback was made beside it.
        Assert.Single(All(host));
    }

    [Fact]
    public void OfTwoManagersTheFirstIsAlwaysReturnedAndTheOtherLeftAlone()
    {
        using var host = Host("First", "Second");
        var both = All(host);
        // Repeated, so that the cached answer is checked as well as the one from the first search.
        for (int i = 0; i < 3; i++) Assert.Same(both[0], ProbeManager.Instance);
        Assert.True(both[1].IsAlive() && both[1].GameObject.ActiveSelf);
        Assert.Equal(2, All(host).Count);
    }

    [Fact]
    public void WithoutAManagerOneIsMadeOnARootObjectNamedTempObj()
    {
        using var host = Host();
        var made = ProbeManager.Instance;
        Assert.Equal("TempObj", made.GameObject.name);
        Assert.Null(made.Transform.Parent);
        Assert.Equal(7, made.setting);
        Assert.Same(made, ProbeManager.Instance);
        Assert.Single(All(host));
    }

    [Fact]
    public void AfterTheCachedManagerIsDestroyedTheNextAccessSearchesAgain()
    {
        using var host = Host("First", "Second");
        var both = All(host);
        Assert.Same(both[0], ProbeManager.Instance);
        host.Scene.Destroy(both[0].GameObject);
        // The cached reference now points to a destroyed object. It has to be dropped, and the
        // search must find the remaining manager before any fallback is considered.
        Assert.Same(both[1], ProbeManager.Instance);
        host.Scene.Destroy(both[1].GameObject);
        var made = ProbeManager.Instance;
        Assert.Equal("TempObj", made.GameObject.name);
        Assert.Same(made, ProbeManager.Instance);
    }

    [Fact]
    public void AManagerOnAnInactiveObjectIsNotFound()
    {
        using var host = new HeadlessHost();
        ProbeManager? hidden = null;
        host.Load(scene =>
        {
            var holder = new GameObject("Hidden", scene);
            hidden = holder.AddComponent<ProbeManager>();
            holder.SetActive(false);
        });
        var found = ProbeManager.Instance;
        Assert.NotSame(hidden, found);
        Assert.Equal("TempObj", found.GameObject.name);
    }

    [Fact]
    public void EachManagerTypeHasItsOwnInstance()
    {
        using var host = Host("Probe");
        // The scene holds a manager of the other type only, so this access makes its own fallback
        // and leaves "Probe" alone.
        var other = OtherProbeManager.Instance;
        Assert.Equal("TempObj", other.GameObject.name);
        Assert.NotSame(other.GameObject, ProbeManager.Instance.GameObject);
        Assert.Equal("Probe", ProbeManager.Instance.GameObject.name);
    }

    [Fact]
    public void FailureWhileMakingTheFallbackReachesTheCallerAndFreesTheLock()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        // Set after loading, so the failure can only come from the Instance access below.
        FragileManager.failOnCreation = true;
        try
        {
            Assert.Throws<InvalidOperationException>(() => FragileManager.Instance);
        }
        finally
        {
            // Static state outlives the test, and the second access below must be able to create
            // its manager.
            FragileManager.failOnCreation = false;
        }
        // Another thread can take the lock at once: the failed access released it.
        FragileManager? found = null;
        // It has to be another thread: a .NET lock lets its own holder in again, so a retry on
        // this thread would succeed even with the lock still held.
        var other = new Thread(() => found = FragileManager.Instance);
        other.Start();
        // The time limit turns a lock that is still held into a failed assertion.
        Assert.True(other.Join(TimeSpan.FromSeconds(10)));
        Assert.NotNull(found);
    }

    [Fact]
    public void TheGameReachesEveryManagerPlacedInItsScene()
    {
        using var game = LevelUpTests.Played();
        // A level-up, a loss and a retry take the game through its main paths, so that managers
        // used only in one of them are asked for too.
        game.RunTo(LevelUpTests.LevelUpPass(game, 64) + Timings.TargetFlight);
        Assert.True(game.Settle());
        game.RunTo(game.Lose() + Timings.FailurePanel);
        game.Click(game.UI.failedBtn!);
        game.Seconds(1);
        var all = new List<Component>();
        game.Scene.FindAll(all);
        Assert.DoesNotContain(all, c => c.GameObject.name == "TempObj");
    }
}
