/*
 * Checks that field records survive the object file format, from JSON text to a live copy and back
 * to bytes. ReadTemplate turns the shared JSON into a template; one test instantiates it and reads
 * the injected script fields, the other writes it out and reads it again. The template itself must
 * stay dormant, with its records and references unchanged, since copies are made from it.
 */
using System.Text;
using Client.ScriptHost;
using Engine.Core;
using Engine.Resources;

namespace Client.Tests.ScriptHost;

public sealed class FieldRecordTemplateTests : HostedScriptTest
{
    // A probe template as a content file stores it: a renamed field, an Int record for a now-float field, a number
    // record for a now-text field, a removed field, and a reference to a hosted behaviour on a child.
    private const string Template = """
        {
          "format": "engine-objects",
          "version": 1,
          "roots": [
            {
              "id": 1,
              "name": "FieldProbe",
              "components": [
                { "id": 2, "type": "Client.ScriptHost.HotBehaviourAdapter", "fields": {
                  "dllBehaviourTypeName": "FieldProbe",
                  "fieldDatas": [
                    { "name": "count", "fieldType": "Int", "typeFullName": "System.Int32", "value": "7" },
                    { "name": "speed", "fieldType": "Int", "typeFullName": "System.Int32", "value": "5" },
                    { "name": "title", "fieldType": "Float", "typeFullName": "System.Single", "value": "3" },
                    { "name": "renamedOld", "fieldType": "Int", "typeFullName": "System.Int32", "value": "8" },
                    { "name": "gone", "fieldType": "Int", "typeFullName": "System.Int32", "value": "1" },
                    { "name": "big", "fieldType": "Long", "typeFullName": "System.Int64", "value": "16777217" },
                    { "name": "tint", "fieldType": "Color", "colorValue": [0, 1, 0, 1] },
                    { "name": "area", "fieldType": "Rect", "rectValue": [1, 2, 3, 4] },
                    { "name": "target", "fieldType": "EngineObject", "typeFullName": "Engine.Core.SceneObject", "resObject": { "ref": 3 } },
                    { "name": "unit", "fieldType": "EngineObject", "typeFullName": "HotUnit", "resObject": { "ref": 4 } },
                    { "name": "numbers", "fieldType": "List", "unitTypeFullName": "System.Int32",
                      "list": [ { "name": "Element 0", "fieldType": "Int", "value": "1" }, { "name": "Element 1", "fieldType": 2, "value": "2" } ] },
                    { "name": "broken", "fieldType": "NoSuchKind" }
                  ] } }
              ],
              "children": [
                { "id": 3, "name": "Unit", "components": [
                  { "id": 4, "type": "Client.ScriptHost.HotBehaviourAdapter", "fields": { "dllBehaviourTypeName": "HotUnit" } } ] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// The last argument resolves nothing and returns null, which suffices because the references
    /// in the JSON point to ids within it. The JSON has a single root, hence index 0.
    /// </summary>
    private static SceneObject ReadTemplate(string json) =>
        ObjectFileReader.Read(Encoding.UTF8.GetBytes(json), "HotUpdate/Probe/FieldProbe", SceneObject.CreateTemplate, (_, _) => null)[0];

    [Fact]
    public void TemplateCopiesGetTheirStoredFieldsReconciled()
    {
        var template = ReadTemplate(Template);
        // Records are counted from zero: count is 0, numbers is 10, and broken, with its unknown
        // kind, is 11. That record alone is skipped and the others still load.
        Assert.True(Log.HasCaptured(LogLevel.Error, "field record 11 skipped"));

        // Instantiating wakes the copy's behaviours, so the fields below are already injected when
        // they are read.
        var copy = EngineObject.Instantiate(template);
        var probe = copy.GetComponent<HotBehaviourAdapter>()!;
        var unit = copy.Transform.GetChild(0).SceneObject.GetComponent<HotBehaviourAdapter>()!;

        Assert.Equal(7, Read(probe, "count"));
        Assert.Equal(5f, Read(probe, "speed"));
        Assert.Equal("untitled", Read(probe, "title"));
        Assert.Equal(4, Read(probe, "renamedNew"));
        Assert.Equal(16777217L, Read(probe, "big"));
        // The file stores four numbers, [0, 1, 0, 1]; the three-argument colour equals it because
        // its alpha is 1.
        Assert.Equal(new Engine.Rendering.Color(0, 1, 0), Read(probe, "tint"));
        Assert.Equal(new Engine.Rendering.Rect(1, 2, 3, 4), Read(probe, "area"));
        // Element 0 gives its kind by name and Element 1 as the number 2; the reader accepts both
        // forms.
        Assert.Equal([1, 2], (List<int>)Read(probe, "numbers")!);

        // References inside the template point into the copy.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, Read(probe, "target"));
        Assert.Same(unit.HotInstance, ScriptValues.Unwrap(Read(probe, "unit")));

        // The template's own records are untouched by the copy's injection.
        var templateBehaviour = template.GetComponent<HotBehaviourAdapter>()!;
        // No script instance means the template never woke, although its copy did.
        Assert.Null(templateBehaviour.HotInstance);
        // The copy's list was reconciled and lost this outdated record. Finding it here shows the
        // two do not share one list.
        Assert.Contains(templateBehaviour.fieldDatas, r => r.name == "renamedOld");
        Assert.Same(template.Transform.GetChild(0).SceneObject, templateBehaviour.fieldDatas.Single(r => r.name == "target").resObject);
    }

    [Fact]
    public void RecordsRoundTripThroughTheFile()
    {
        var template = ReadTemplate(Template);
        var written = ObjectFileWriter.Write([template], _ => null);
        // The second read builds a separate object tree, so whatever matches below must have come
        // through the written bytes.
        var again = ReadTemplate(Encoding.UTF8.GetString(written));

        var before = template.GetComponent<HotBehaviourAdapter>()!.fieldDatas;
        var after = again.GetComponent<HotBehaviourAdapter>()!.fieldDatas;
        // Tuples compare member by member and in list order. Object references are left out
        // because each tree refers to its own objects; the next line checks target against the
        // child of the new tree.
        Assert.Equal(before.Select(r => (r.name, r.fieldType, r.value, r.colorValue, r.rectValue)), after.Select(r => (r.name, r.fieldType, r.value, r.colorValue, r.rectValue)));
        Assert.Same(again.Transform.GetChild(0).SceneObject, after.Single(r => r.name == "target").resObject);
        Assert.Equal("FieldProbe", again.GetComponent<HotBehaviourAdapter>()!.dllBehaviourTypeName);
    }
}
