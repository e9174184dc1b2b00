/*
 * Checks what the static request methods of OutlineRenderFeature store and log, without drawing a
 * frame. Requests go to the feature published last and end up in the shared list PassDatas, which
 * the tests read by index through Entry. Each test gets its own scene, which supplies the feature
 * and collects the log in InfoLines, and Dispose ends it. The tests cover the stored values, the
 * order of entries, the life of their materials and the requests that are refused.
 */
using System.Numerics;
using Domora.Engine.Maths;
using Domora.Engine.Rendering;

namespace Domora.Module.Tests.Render;

public sealed class OutlineRequestTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Alpha 0.5 differs from the opaque red, so a test can tell whether a given alpha was kept.
    /// </summary>
    private static readonly Color Green = new(0f, 1f, 0f, 0.5f);
    private readonly OutlineScene _scene = new(new RecordingBackend(), 64, 64);

    public void Dispose() => _scene.Dispose();

    private static OutlineRenderFeature.PassData Entry(int index) => OutlineRenderFeature.PassDatas[index];

    /// <summary>
    /// A record compares by value, so two owners of the same name are equal yet distinct objects.
    /// Its printed form, such as Owner { Name = room }, is part of the expected log lines.
    /// </summary>
    private sealed record Owner(string Name);

    [Fact]
    public void SetOutlineWritesTheCallersRenderersAndTheSettingsWidthAndAlpha()
    {
        _scene.Feature.m_Settings.outlineWidth = 4f;
        _scene.Feature.m_Settings.highlightAlpha = 0.25f;
        MeshRenderer?[] renderers = [OutlineScene.Square("A", Vector3.Zero, 1f, Red)];

        OutlineRenderFeature.SetOutline(new Owner("a"), new Color(0.2f, 0.4f, 0.6f, 0.9f), renderers, true, false);

        var e = Entry(0);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), e.outlineColor);
        // Only the alpha is replaced: the given 0.9 stays in the outline colour, while the fill
        // takes 0.25 from the settings.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), e.highlightColor);
        // The entry keeps the caller's array, which is what lets a renderer swapped in place show
        // up later.
        Assert.Same(renderers, e.renderers);
        Assert.Empty(e.positions!);
        Assert.Equal((true, false, 4f), (e.enableOutline, e.enableHighlight, e.outlineWidth));
        Assert.Same(_scene.Feature.m_Settings.outlineShader, e.material!.Shader);
    }

    [Theory]
    [InlineData(true, true, 0.3f)]    // outline on: the settings' alpha
    [InlineData(false, true, 1f)]     // outline off: opaque, whatever the settings say
    [InlineData(true, false, 0.3f)]
    public void OneColourSegmentsTakeTheirFillAlphaFromTheOutlineFlag(bool enableOutline, bool enableHighlight, float alpha)
    {
        _scene.Feature.m_Settings.highlightAlpha = 0.3f;
        Vector3[] points = [Vector3.Zero, Vector3.One];

        OutlineRenderFeature.SetLineSegments(new Owner("s"), Red, points, 6f, enableHighlight, enableOutline);

        var e = Entry(0);
        Assert.Equal(Red, e.outlineColor);
        Assert.Equal(Red with { A = alpha }, e.highlightColor);
        Assert.Empty(e.renderers!);
        Assert.Same(points, e.positions);
        // The width is stored as given; the scales for resolution and zoom come in when the pass
        // draws.
        Assert.Equal((enableOutline, enableHighlight, 6f), (e.enableOutline, e.enableHighlight, e.outlineWidth));
        Assert.NotNull(e.material);
    }

    [Fact]
    public void TwoColourSegmentsFillWithTheSecondColour()
    {
        Vector3[] points = [Vector3.Zero, Vector3.One];

        // The flags are highlight, then outline, the reverse of SetOutline. The fill keeps the
        // second colour with its own alpha of 0.5, so the settings' alpha plays no part.
        OutlineRenderFeature.SetLineSegments(new Owner("s"), Red, Green, points, 2.5f, true, false);

        var e = Entry(0);
        Assert.Equal((Red, Green, 2.5f, false, true), (e.outlineColor, e.highlightColor, e.outlineWidth, e.enableOutline, e.enableHighlight));
        Assert.Same(points, e.positions);
        Assert.Empty(e.renderers!);
    }

    [Fact]
    public void DrawRectangleWritesAFillOnlyEntryAndLogsIt()
    {
        var key = new Owner("room");
        Vector3[] corners = [Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitZ];

        OutlineRenderFeature.DrawRectangle(key, corners, Green);

        var e = Entry(0);
        // A rectangle has no outline at all: a transparent colour, width 0 and the outline flag
        // off, with just the fill left on.
        Assert.Equal((new Color(0f, 0f, 0f, 0f), Green, 0f, false, true), (e.outlineColor, e.highlightColor, e.outlineWidth, e.enableOutline, e.enableHighlight));
        Assert.Same(corners, e.positions);
        Assert.Empty(e.renderers!);
        Assert.Contains("DrawRectangle: 为 Owner { Name = room } 创建了新的矩形渲染数据，顶点数量: 4", _scene.InfoLines);
    }

    [Fact]
    public void SettingAnOwnerAgainKeepsItsPlaceAndRenewsItsMaterial()
    {
        var a = new Owner("a");
        OutlineRenderFeature.SetOutline(a, Red, [], true, true);
        OutlineRenderFeature.SetLineSegments(new Owner("b"), Red, [Vector3.Zero, Vector3.One], 1f, true, true);
        // Taken before the second request, because the entry then gets a new material and the old
        // one could no longer be reached from it.
        var before = Entry(0).material!;

        // Turns a renderer entry into a segment entry. The owner keeps index 0, and with it its
        // turn in the drawing order, while the old material is destroyed so that it does not leak.
        OutlineRenderFeature.SetLineSegments(a, Green, [Vector3.Zero, Vector3.One], 1f, true, true);

        Assert.Equal(2, OutlineRenderFeature.PassDatas.Count);
        Assert.Same(a, Entry(0).owner);
        Assert.Equal(Green, Entry(0).outlineColor);
        Assert.False(before.IsAlive);
        Assert.True(Entry(0).material!.IsAlive);
    }

    [Fact]
    public void DrawRectangleForAnExistingKeyMovesItToTheEnd()
    {
        var a = new Owner("a");
        Vector3[] corners = [Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitZ];
        OutlineRenderFeature.DrawRectangle(a, corners, Red);
        OutlineRenderFeature.SetOutline(new Owner("b"), Red, [], true, true);
        var before = Entry(0).material!;

        OutlineRenderFeature.DrawRectangle(a, corners, Green);

        // Unlike the other requests, DrawRectangle removes the old entry and adds a new one, so a,
        // b becomes b, a. Entries are drawn in list order, so the rectangle now comes after b. The
        // removal's log line shows the same route.
        Assert.Equal(["b", "a"], OutlineRenderFeature.PassDatas.Select(e => ((Owner)e.owner).Name));
        Assert.False(before.IsAlive);
        Assert.Contains("RemoveOutline: 已移除 Owner { Name = a } 的渲染数据", _scene.InfoLines);
    }

    [Fact]
    public void OwnersAreToldApartByIdentityNotByValue()
    {
        // Both owners are equal by value; a lookup using Equals would overwrite the first entry
        // and leave one.
        OutlineRenderFeature.SetOutline(new Owner("same"), Red, [], true, true);
        OutlineRenderFeature.SetOutline(new Owner("same"), Green, [], true, true);

        Assert.Equal(2, OutlineRenderFeature.PassDatas.Count);
    }

    [Fact]
    public void RemoveOutlineDestroysTheOwnersMaterialAndLogsOncePerEntry()
    {
        var a = new Owner("a");
        OutlineRenderFeature.SetOutline(a, Red, [], true, true);
        var material = Entry(0).material!;
        OutlineRenderFeature.SetOutline(new Owner("b"), Red, [], true, true);

        OutlineRenderFeature.RemoveOutline(a);
        // Removing an owner without an entry must log nothing, so the single line found below
        // belongs to a.
        OutlineRenderFeature.RemoveOutline(new Owner("never set"));

        Assert.Equal("b", ((Owner)Entry(0).owner).Name);
        Assert.False(material.IsAlive);
        Assert.Single(_scene.InfoLines, l => l.StartsWith("RemoveOutline", StringComparison.Ordinal));
    }

    [Fact]
    public void ClearRenderersEmptiesTheListAndLogsEvenWhenItWasEmpty()
    {
        OutlineRenderFeature.SetOutline(new Owner("a"), Red, [], true, true);
        var material = Entry(0).material!;

        OutlineRenderFeature.ClearRenderers();
        // The list is already empty here, yet the message is logged again, hence the count of 2.
        OutlineRenderFeature.ClearRenderers();

        Assert.Empty(OutlineRenderFeature.PassDatas);
        Assert.False(material.IsAlive);
        Assert.Equal(2, _scene.InfoLines.Count(l => l == "ClearAll Outline Feature PassData!"));
    }

    /// <summary>
    /// Both segment methods share one message. The texts are compared in full, so a change of
    /// wording in the feature has to be made here too.
    /// </summary>
    public static TheoryData<string, string> RequestsWithoutAPass => new()
    {
        { "SetOutline", "OutlineRenderFeature: 必须启用轮廓着色器，才能进行轮廓渲染" },
        { "SetLineSegments", "OutlineRenderFeature: 必须启用轮廓着色器，才能进行线段渲染" },
        { "SetLineSegments two colours", "OutlineRenderFeature: 必须启用轮廓着色器，才能进行线段渲染" },
        { "DrawRectangle", "OutlineRenderFeature: 必须启用轮廓着色器，才能进行矩形渲染" },
    };

    [Theory]
    [MemberData(nameof(RequestsWithoutAPass))]
    public void RequestsBeforeThePipelineMadeThePassLogAndChangeNothing(string request, string line)
    {
        // The property is static, so clearing it puts the request methods in the state before any
        // feature was created, although the scene has built one.
        OutlineRenderFeature.Feature = null;

        // Invalid arrays too: the pass check comes first.
        Request(request, new Owner("x"), null);

        Assert.Empty(OutlineRenderFeature.PassDatas);
        // Compares the whole log, so a second message, for instance about the missing array, would
        // fail as well.
        Assert.Equal([line], _scene.InfoLines);
    }

    /// <summary>
    /// The number is the length of the array passed, and -1 stands for null. Segments need at least
    /// two points and a rectangle four, so 1 and 3 are the largest lengths refused.
    /// </summary>
    [Theory]
    [InlineData("SetLineSegments", 1, "OutlineRenderFeature: 线段数组无效，至少需要2个点")]
    [InlineData("SetLineSegments two colours", -1, "OutlineRenderFeature: 线段数组无效，至少需要2个点")]
    [InlineData("DrawRectangle", 3, "OutlineRenderFeature: 坐标数组无效，至少需要4个点来组成矩形")]
    [InlineData("DrawRectangle", -1, "OutlineRenderFeature: 坐标数组无效，至少需要4个点来组成矩形")]
    public void TooFewPointsLogAndLeaveTheExistingEntry(string request, int points, string line)
    {
        var key = new Owner("k");
        Vector3[] kept = [Vector3.Zero, Vector3.UnitX, Vector3.One, Vector3.UnitZ];
        OutlineRenderFeature.DrawRectangle(key, kept, Red);

        Request(request, key, points < 0 ? null : new Vector3[points]);

        // DrawRectangle removes an existing entry before adding the new one, so the array has to
        // be checked before that removal; otherwise a refused request would lose the old entry.
        Assert.Same(kept, Entry(0).positions);
        Assert.Single(OutlineRenderFeature.PassDatas);
        // The first DrawRectangle has logged as well, so only the last line is compared.
        Assert.Equal(line, _scene.InfoLines[^1]);
    }

    [Fact]
    public void SetOutlineStoresAMissingRendererArray()
    {
        // A null array is stored as it is, not replaced by an empty one, so code reading an entry
        // has to allow for null renderers.
        OutlineRenderFeature.SetOutline(new Owner("a"), Red, null, true, true);

        Assert.Null(Entry(0).renderers);
    }

    [Fact]
    public void WithoutAShaderEntriesAreStoredWithoutMaterial()
    {
        // The newer scene publishes its own feature, so the request below goes to the one without
        // a shader and not to that of the test's field.
        using var scene = new OutlineScene(new RecordingBackend(), 64, 64, withShader: false);

        OutlineRenderFeature.SetOutline(new Owner("a"), Red, [], true, true);

        Assert.Null(Entry(0).material);
    }

    [Fact]
    public void CreatingTheFeatureMakesItsPassAtTheConfiguredPointAndPublishesIt()
    {
        // The settings are filled in before Create, which reads the event from them when it makes
        // the pass.
        var feature = new OutlineRenderFeature { m_Settings = { renderPassEvent = RenderPassEvent.AfterRenderingTransparents } };

        feature.Create();

        Assert.Same(feature, OutlineRenderFeature.Feature);
        Assert.Equal(RenderPassEvent.AfterRenderingTransparents, feature.m_ScriptablePass!.RenderPassEvent);
        Assert.Same(feature, feature.m_ScriptablePass.Feature);
    }

    /// <summary>
    /// Lets the theories name a method by text. SetOutline takes no points and gets null renderers
    /// instead; a name without a case ends up at DrawRectangle, so a new method needs its own case.
    /// </summary>
    private static void Request(string request, object owner, Vector3[]? points)
    {
        switch (request)
        {
            case "SetOutline":
                OutlineRenderFeature.SetOutline(owner, Red, null, true, true);
                break;
            case "SetLineSegments":
                OutlineRenderFeature.SetLineSegments(owner, Red, points, 1f, true, true);
                break;
            case "SetLineSegments two colours":
                OutlineRenderFeature.SetLineSegments(owner, Red, Green, points, 1f, true, true);
                break;
            default:
                OutlineRenderFeature.DrawRectangle(owner, points, Red);
                break;
        }
    }
}
