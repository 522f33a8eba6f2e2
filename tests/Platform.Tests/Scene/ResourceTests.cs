using System.Collections;
using Engine;

namespace Platform.Tests.Scene;

public class ResourceTests : IDisposable
{
    private readonly HeadlessTestWorld _test = new();

    public void Dispose() => _test.Dispose();

    private sealed class Marker : Component
    {
        public int Value;
    }

    [Fact]
    public void A_template_builds_a_fresh_hierarchy_under_its_parent_each_time()
    {
        var builds = 0;
        _test.World.Resources.RegisterTemplate("Levels/Sample", () =>
        {
            builds++;
            var root = new GameObject("Sample");
            root.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            new GameObject("child", root.Transform).AddComponent<Marker>().Value = builds;
            return root;
        });
        var holder = new GameObject("holder");
        holder.Transform.Position = new System.Numerics.Vector3(5, 0, 0);

        var template = Resources.Load<Template>("Levels/Sample")!;
        var first = _test.World.Instantiate(template, holder.Transform);
        var second = _test.World.Instantiate(template, holder.Transform);

        Assert.NotSame(first, second);
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), first.Transform.Position);
        Assert.Equal(1, first.GetComponentInChildren<Marker>()!.Value);
        Assert.Equal(2, second.GetComponentInChildren<Marker>()!.Value);
    }

    [Fact]
    public void Load_returns_null_for_a_missing_path_or_another_type()
    {
        _test.World.Resources.Register("Data/Number", "forty-two");

        Assert.Null(Resources.Load<string>("Data/Missing"));
        Assert.Null(Resources.Load<Template>("Data/Number"));
        Assert.Equal("forty-two", Resources.Load<string>("Data/Number"));
    }

    [Fact]
    public void An_asynchronous_load_completes_on_a_later_frame_and_can_be_yielded()
    {
        var built = 0;
        _test.World.Resources.RegisterLazy("Data/Lazy", () => { built++; return "value"; });
        var owner = new GameObject("owner").AddComponent<Marker>();
        string? seen = null;
        var doneFrame = -1;

        IEnumerator Load()
        {
            var request = Resources.LoadAsync<string>("Data/Lazy");
            Assert.False(request.IsDone);
            yield return request;
            seen = request.Asset;
            doneFrame = Time.FrameCount;
        }

        owner.StartRoutine(Load());
        Assert.Equal(0, built);
        _test.RunFrames(3);

        Assert.Equal("value", seen);
        Assert.Equal(1, doneFrame);
        Assert.Equal(1, built);
        Assert.Same(seen, Resources.Load<string>("Data/Lazy"));
    }
}
