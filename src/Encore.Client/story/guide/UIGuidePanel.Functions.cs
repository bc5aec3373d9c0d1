using Encore.Engine;

namespace Encore;

/// <summary>Function guides: the rows of a feature's guide, whose targets the layer finds on their screens by itself.</summary>
public sealed partial class UIGuidePanel
{
    /// <summary>Moves to a position, then runs that row of the function guide.</summary>
    public void SetFunctionGuide(int position)
    {
        m_GuideIndex = position;
        SetFunctionGuide();
    }

    /// <summary>Runs the function guide's row at the current position; past its last row the guide ends.</summary>
    public void SetFunctionGuide()
    {
        if (!Alive) return;
        var guide = Guide;
        if (m_GuideGroupIndex == 0) m_GuideGroupIndex = guide.GuideGroupId;
        if (m_GuideData.Length > 0 && m_GuideIndex >= m_GuideData.Length && guide.IsFunctionGuide && guide.GuideGroupId >= FirstFunctionGroup)
        {
            EndFunctionGuide(clickNext: true);
            return;
        }
        if (m_GuideData.Length == 0 || m_GuideGroupIndex == 0)
        {
            m_GuideGroupIndex = guide.GuideGroupId;
            int position = m_GuideIndex;
            LoadGroup(m_GuideGroupIndex);
            m_GuideIndex = position;
            if (m_GuideData.Length == 0)
            {
                guide.IsGuide = guide.IsFunctionGuide = false;
                guide.GuideGroupId = NoGuideGroup;
                HidePanel();
                return;
            }
        }
        // A novice group whose targets were all skipped has nothing left to run here: it waits for its screens.
        if (m_GuideIndex < 0 || m_GuideIndex >= m_GuideData.Length)
        {
            Log.Warning($"tutorial: group {m_GuideGroupIndex} has no row at {m_GuideIndex}; it waits for its screen");
            return;
        }
        var row = m_GuideData[m_GuideIndex];
        SetStepScreen(row);
        if (row.dialogueGroupId != 0)
        {
            PlayDialogue(row, showPanel: true);
            return;
        }
        Tips.SetGuiTips(row);
        _ = Guard(Tips.SetFunctionTarget(row));
        Tips.SetGuideTipActive(2);
        PlacePanel(row);
    }

    /// <summary>The end of a function guide: its flags clear and the panel hides.</summary>
    private void EndFunctionGuide(bool clickNext)
    {
        var guide = Guide;
        guide.IsGuide = guide.IsFunctionGuide = false;
        if (clickNext) guide.IsClickNext = false;
        HideTips();
        UIManager.Instance?.ShowGuideMask(false);
        HidePanel();
    }
}
