using System.Collections;
using Engine.Core;
using Engine.Ui;

namespace Client.Foundation;

/// <summary>Fills the UI label on its object, when it starts, with a text of the error-code table or of the script's start texts.</summary>
public class UILabelMultiLanguage : Component
{
    /// <summary>The text id; -1 means not set.</summary>
    public int idTable = -1;

    /// <summary>True takes the text from the error-code text table, false from the script's start texts.</summary>
    public bool isErrcodeTable = true;

    /// <summary>Sets the label's text from the chosen table; a missing label or an unset id is logged and changes nothing.</summary>
    public void SetUILabelContent()
    {
        var label = GetComponent<Label>();
        if (label is null)
        {
            Log.Error("-- silent -- 此脚本只能挂在UILabel控件上，请检查是否有UIlabel控件。。。");
            return;
        }

        if (idTable == -1)
        {
            Log.Error("-- silent -- id 不对。。。你是不是又忘记赋值了！！！");
            return;
        }

        label.text = isErrcodeTable ? FixTool.GetErrCodeText(idTable, []) : FixTool.GetGameStartText(idTable, [])!;
    }

    protected override IEnumerator? Start()
    {
        SetUILabelContent();
        return null;
    }
}
