using System.Numerics;
using System.Text.Json;
using Pageweaver.Platform.Runtime;
using Pageweaver.Platform.Scene;

namespace Pageweaver.Desktop.Tests;

public sealed class SceneDumpTests
{
    private static JsonElement Dump(HeadlessHost host)
    {
        using var stream = new MemoryStream();
        SceneDump.Write(host.World, stream);
        return JsonDocument.Parse(stream.ToArray()).RootElement;
    }

    private static float[] Numbers(JsonElement array) => array.EnumerateArray().Select(e => e.GetSingle()).ToArray();

    [Fact]
    public void TheSnapshotHasExactlyTheDocumentedFieldsInOrder()
    {
        using var host = new HeadlessHost(new SceneRegistry().Register("page", _ => new SceneObject("Graphic")));
        host.World.Scenes.LoadScene("page");
        host.Step(31);

        var dump = Dump(host);

        Assert.Equal(["scene", "time", "objects"], dump.EnumerateObject().Select(p => p.Name));
        Assert.Equal("page", dump.GetProperty("scene").GetString());
        Assert.Equal(0.5f, dump.GetProperty("time").GetSingle(), 3);
        var graphic = Assert.Single(dump.GetProperty("objects").EnumerateArray());
        Assert.Equal(
            ["name", "parent", "active", "position", "scale", "rotation", "color", "text", "components"],
            graphic.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void ObjectsComeInHierarchyOrderWithWorldPlacementLocalScaleAndParents()
    {
        using var host = new HeadlessHost();
        var page = new SceneObject("Page");
        page.Transform.LocalPosition = new Vector3(10, 20, 0);
        page.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var tree = new SceneObject("Tree", page);
        tree.Transform.LocalPosition = new Vector3(5, 0, 0);
        tree.Transform.LocalScale = new Vector3(2, 3, 0);
        tree.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        var hidden = new SceneObject("Hidden", page);
        new SceneObject("Leaf", hidden);
        hidden.SetActive(false);
        new SceneObject("Button", null, ui: true);

        var objects = Dump(host).GetProperty("objects").EnumerateArray().ToList();

        Assert.Equal(["Page", "Tree", "Hidden", "Leaf", "Button"], objects.Select(o => o.GetProperty("name").GetString()));
        Assert.Equal(JsonValueKind.Null, objects[0].GetProperty("parent").ValueKind);
        Assert.Equal(["Page", "Page", "Hidden"], objects[1..4].Select(o => o.GetProperty("parent").GetString()));
        Assert.Equal([true, true, false, false, true], objects.Select(o => o.GetProperty("active").GetBoolean()));

        var treePosition = Numbers(objects[1].GetProperty("position"));
        Assert.Equal(10, treePosition[0], 3);
        Assert.Equal(25, treePosition[1], 3);
        Assert.Equal([2f, 3f, 0f], Numbers(objects[1].GetProperty("scale")));
        Assert.Equal(135, Numbers(objects[1].GetProperty("rotation"))[2], 3);
        Assert.Equal(["Transform"], objects[1].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
        Assert.Equal(["RectTransform"], objects[4].GetProperty("components").EnumerateArray().Select(c => c.GetString()));
    }
}
