/*
 * Exercises a component that waits in its start routine for another component and subscribes to
 * it. Display looks up the current Store through a finder, links by adding a handler to Changed
 * and unlinks by removing it. Tests vary when the store appears, disappears or is replaced, then
 * check the linked object, the listener count and the refreshes seen. Waiter does the same with
 * two partners waited for together.
 */
using System.Collections;
using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Tests.Core;

/// <summary>The deferred start's wait for a partner, and the link kept while the component is enabled.</summary>
public sealed class PartnerTests : IDisposable
{
    private readonly TestHost _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>A stand-in for a manager others wait for: the live one is the last woken, until it goes.</summary>
    private sealed class Store : Component
    {
        public static readonly WorldLocal<Store?> Current = new();

        public event Action? Changed;

        public int Listeners => Changed?.GetInvocationList().Length ?? 0;

        public void Change() => Changed?.Invoke();

        protected internal override void Awake() => Current.Value = this;

        protected internal override void OnDestroy()
        {
            // A store that a later one has already replaced must not clear the newer entry.
            if (Current.Value == this) Current.Value = null;
        }
    }

    private sealed class Display : Component
    {
        public readonly List<string> Seen = [];
        public int StartedAt = -1;
        public Partner<Store>? Store;

        protected internal override IEnumerator? Start() => Begin();

        private IEnumerator Begin()
        {
            // The field named Store hides the nested type inside this class, hence the qualified
            // name in the finder. The second delegate links and the third undoes it, so they must
            // add and remove the same handler.
            Store = Partner(static () => PartnerTests.Store.Current.Value, s => s.Changed += Refresh, s => s.Changed -= Refresh);
            yield return Store.Wait();
            StartedAt = Timing.Time.FrameCount;
            Refresh();
        }

        private void Refresh() => Seen.Add("refresh");
    }

    [Fact]
    public void A_partner_already_there_is_linked_in_the_frame_of_the_start()
    {
        var store = new GameObject("store").AddComponent<Store>();
        var display = new GameObject("display").AddComponent<Display>();
        _test.Host.Step();

        Assert.Equal(1, display.StartedAt);
        Assert.Same(store, display.Store!.Linked);
        store.Change();
        // One refresh comes from the start routine after the wait and one from the Changed event.
        Assert.Equal(["refresh", "refresh"], display.Seen);
    }

    [Fact]
    public void The_start_waits_until_the_partner_exists_and_then_links()
    {
        var display = new GameObject("display").AddComponent<Display>();
        _test.Host.Steps(3);
        Assert.Equal(-1, display.StartedAt);
        Assert.Null(display.Store!.Linked);

        var store = new GameObject("store").AddComponent<Store>();
        _test.Host.Step();

        // Three frames passed without a store. The wait ends in the fourth, the first step after
        // the store woke.
        Assert.Equal(4, display.StartedAt);
        Assert.Equal(1, store.Listeners);
    }

    [Fact]
    public void Disabled_it_lets_go_and_enabled_again_it_links_to_the_partner_live_then()
    {
        var first = new GameObject("store").AddComponent<Store>();
        var display = new GameObject("display").AddComponent<Display>();
        _test.Host.Step();

        display.GameObject.SetActive(false);
        Assert.Equal(0, first.Listeners);
        Assert.Null(display.Store!.Linked);

        EngineObject.Destroy(first.GameObject);
        // Destruction lands at the end of the frame, so this step is needed before the first store
        // gives up its place as current.
        _test.Host.Step();
        var second = new GameObject("store 2").AddComponent<Store>();
        display.GameObject.SetActive(true);

        // Linking again happens within SetActive, with no step in between, and asks the finder
        // afresh instead of returning to the old store.
        Assert.Same(second, display.Store.Linked);
        Assert.Equal(1, second.Listeners);
        second.Change();
        // The first entry dates from the original start and the second from this change. Enabling
        // again links but does not repeat the start routine.
        Assert.Equal(["refresh", "refresh"], display.Seen);
    }

    [Fact]
    public void Several_partners_are_linked_together_once_all_exist()
    {
        var linked = new List<string>();
        var host = new GameObject("waiter").AddComponent<Waiter>();
        // Set before the first step, because Start calls it then and would otherwise find null.
        host.Begin = c =>
        {
            var a = c.Make("a", linked);
            var b = c.Make("b", linked);
            return Partner.WaitFor(a, b);
        };
        new GameObject("a").AddComponent<Store>();
        _test.Host.Steps(2);
        // The first partner already exists, yet it is not linked while the second is missing.
        Assert.Empty(linked);

        // Waking this store also makes it Store.Current, so both finders now return it. The test
        // compares only the names, which must be linked in the order given.
        Waiter.Other.Value = new GameObject("b").AddComponent<Store>();
        _test.Host.Step();

        Assert.Equal(["a", "b"], linked);
    }

    private sealed class Waiter : Component
    {
        public static readonly WorldLocal<Store?> Other = new();

        public Func<Waiter, IEnumerator>? Begin;

        public Partner<Store> Make(string name, List<string> linked)
            => Partner<Store>(name == "a" ? static () => Store.Current.Value : static () => Other.Value, _ => linked.Add(name));

        protected internal override IEnumerator? Start() => Begin?.Invoke(this);
    }
}
