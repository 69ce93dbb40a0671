/*
 * Attaches FontMultiLanguage and UILabelMultiLanguage to labels and checks the font or text they
 * set. The constructor writes font assets, points Resources at their folder, loads the sample
 * script and adds one language row to it. Each test then chooses an edition or table id, adds the
 * component and steps one frame, because the components act when they start rather than when they
 * are added.
 */
using Client.Foundation;
using Client.Tests.ScriptHost;
using Engine.Core;
using Engine.Rendering;
using Engine.Resources;
using Engine.Ui;

namespace Client.Tests.Foundation;

/// <summary>The two label components: the edition font from the script's language row, and texts by table id.</summary>
public sealed class LabelLanguageTests : IDisposable
{
    private readonly EngineFixture engine = new();
    private readonly TableTestHost tables = new(edition: 2);

    public LabelLanguageTests()
    {
        // Fonts/gone, which the language row below names, gets no asset, so looking it up fails.
        foreach (var font in new[] { "cn_main", "en_main", FontMultiLanguage.KeptFontName })
        {
            var path = Path.Combine(engine.Folders.Streaming, "HotUpdate", "Fonts", font + ".asset");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, """{"type": "Engine.Rendering.Font", "data": {}}""");
        }

        Resources.Provider = new FolderResourceProvider(engine.Folders.Streaming);
        TableTestHost.Texts((7, "准备战斗", "Get ready"));
        ScriptSample.Load();
        // The row list belongs to the loaded script domain and is reached by reflection, so
        // ScriptSample.Load has to run first.
        var rows = ScriptRuntimeManager.appdomain!.GetType("HotFix_Project.TableLoader")!.GetField("LanguageVersions")!.GetValue(null) as List<CfgLanguageVesionVo>;
        // An edition picks its font by position: edition 0 takes the third value (cn_main), 2 the
        // fifth (en_main) and 4 the seventh (gone).
        rows!.Add(new CfgLanguageVesionVo(["1", "1", "Fonts/cn_main", "Fonts/en_main", "Fonts/en_main", "Fonts/cn_main", "Fonts/gone", "Fonts/en_main"]));
    }

    public void Dispose()
    {
        ScriptSample.Drop();
        tables.Dispose();
        engine.Dispose();
    }

    [Theory]
    [InlineData(0, null, "cn_main")]
    [InlineData(2, null, "en_main")]
    [InlineData(2, FontMultiLanguage.KeptFontName, FontMultiLanguage.KeptFontName)]   // the kept font stays in every edition
    public void ALabelTakesTheEditionsFontWhenItStarts(int edition, string? current, string expected)
    {
        // The edition must be set before the frame is stepped, since the component reads it on
        // starting.
        tables.Edition = edition;
        var label = new SceneObject("Title").AddComponent<Label>();
        if (current is not null)
        {
            label.trueTypeFont = HotResources.Load<Font>("Fonts/" + current);
        }

        label.SceneObject.AddComponent<FontMultiLanguage>();
        engine.Host.StepFrames(1);

        Assert.Equal(expected, label.trueTypeFont?.Name);
    }

    [Fact]
    public void AMissingLabelOrFontIsOneErrorAndChangesNothing()
    {
        using var log = new LogCapture();
        new SceneObject("NoLabel").AddComponent<FontMultiLanguage>();
        tables.Edition = 4;
        var label = new SceneObject("Title").AddComponent<Label>();
        label.SceneObject.AddComponent<FontMultiLanguage>();
        engine.Host.StepFrames(1);

        Assert.Null(label.trueTypeFont);
        // Errors come in the order the objects were made: the object without a label is first and
        // the missing font is last.
        Assert.Contains("NoLabel请检查是否有UIlabel组件", log.Errors[0], StringComparison.Ordinal);
        Assert.Equal("-- silent -- 请检查 FontMultiLanguage 脚本中 的 Fonts/gone 字体 不存在", log.Errors[^1]);
    }

    [Theory]
    [InlineData(7, true, "Get ready")]
    [InlineData(99, true, "")]
    [InlineData(7, false, "start 7: ")]
    public void ALabelTakesItsTextByIdWhenItStarts(int id, bool errorCodeTable, string expected)
    {
        var label = new SceneObject("Text").AddComponent<Label>();
        var filler = label.SceneObject.AddComponent<UILabelMultiLanguage>();
        // Both fields must be set before the step. With edition 2, id 7 gives the second text of
        // its row, and the unknown id 99 gives an empty text. With the flag off, the text comes
        // from somewhere other than the rows passed to Texts.
        filler.idTable = id;
        filler.isErrcodeTable = errorCodeTable;
        engine.Host.StepFrames(1);

        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void AnUnsetIdOrAMissingLabelIsLoggedAndTheLabelKeepsItsText()
    {
        using var log = new LogCapture();
        var label = new SceneObject("Text").AddComponent<Label>();
        label.text = "as built";
        // idTable keeps its default here, which counts as unset. The next object has a valid id
        // but no label, so each failure is met separately.
        label.SceneObject.AddComponent<UILabelMultiLanguage>();
        new SceneObject("Bare").AddComponent<UILabelMultiLanguage>().idTable = 7;
        engine.Host.StepFrames(1);

        Assert.Equal("as built", label.text);
        Assert.Equal(
            ["-- silent -- id 不对。。。你是不是又忘记赋值了！！！", "-- silent -- 此脚本只能挂在UILabel控件上，请检查是否有UIlabel控件。。。"],
            log.Errors);
    }
}
