namespace PinRally;

/// <summary>The rows of every guided tutorial. One row of the "TutorialTable" table.</summary>
public class TutorialTable : IContainer<KDataRow>
{
    /// <summary>"index": row ID.</summary>
    public int m_nindex;
    /// <summary>"Type": an E_TUTORIAL value.</summary>
    public int m_nType;
    /// <summary>"Step": step within the tutorial.</summary>
    public int m_nStep;
    /// <summary>"Number": order of the row within the step.</summary>
    public int m_nNumber;
    /// <summary>"Back": rows to go back when the player undoes the action.</summary>
    public int m_nBack;
    /// <summary>"Desc": text ID of the guide text.</summary>
    public int m_nDesc;
    /// <summary>"CreateObjectName": layout asset under "Prefabs/UI/Tutorial/".</summary>
    public string m_szCreateObjectName = "";
    /// <summary>"SelectObjectName": name of the control that the touch area covers.</summary>
    public string m_szSelectObjectName = "";
    /// <summary>"OnTouch": a TutorialBase.E_TOUCH_EVENT value.</summary>
    public int m_nOnTouch;
    /// <summary>"AnimationName": animation to play.</summary>
    public string m_szAnimationName = "";
    /// <summary>"EventFunc": event action name.</summary>
    public string m_szEventFunc = "";

    public void DoField(KDataRow row)
    {
        row.GetData(out m_nindex, "index");
        row.GetData(out m_nType, "Type");
        row.GetData(out m_nStep, "Step");
        row.GetData(out m_nNumber, "Number");
        row.GetData(out m_nBack, "Back");
        row.GetData(out m_nDesc, "Desc");
        row.GetStringData(out m_szCreateObjectName, 1024, "CreateObjectName");
        row.GetStringData(out m_szSelectObjectName, 1024, "SelectObjectName");
        row.GetEnum<TutorialBase.E_TOUCH_EVENT>(out m_nOnTouch, "OnTouch");
        row.GetStringData(out m_szAnimationName, 1024, "AnimationName");
        row.GetStringData(out m_szEventFunc, 1024, "EventFunc");
    }

    public int getidx() => m_nindex;
}
