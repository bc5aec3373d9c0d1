using System.Numerics;
using Encore.Engine.Nodes;
using Encore.Engine.Tweening;
using Encore.Engine.Ui;

namespace Encore;

/// <summary>
/// One line of text scrolling to the left through a masked strip: a new message starts at <see cref="MaskStartPos"/>,
/// and each time the whole text has passed local x 0 it starts again from <see cref="MaskEndPos"/>, until another
/// message replaces it. A pass lasts the text's width divided by <see cref="speed"/> seconds.
/// </summary>
public sealed class PaomadengText : Behaviour
{
    public Text? pmdText;
    public float duration = 10f;
    public float speed = 10f;
    public Vector3 MaskStartPos;
    public Vector3 MaskEndPos;
    public float MaskWidth = 630f;
    public bool startMove;
    public float txetWidth;
    public string? m_CurentMsg;

    private Text? Line => pmdText ??= Node.GetComponent<Text>();

    public void AddMessage(string msg)
    {
        startMove = true;
        m_CurentMsg = msg;
        TweenRunner.For(Runtime).Kill(Node, false);
        Node.LocalPosition = MaskStartPos;
        RemoveText();
    }

    /// <summary>One pass of the current message from where the text stands.</summary>
    public void RemoveText()
    {
        if (m_CurentMsg is null || Line is not { } text) return;
        text.ShowLiteral(m_CurentMsg);
        txetWidth = text.PreferredWidth;
        duration = speed > 0 ? txetWidth / speed : 0;
        // One tween moves the text at a time.
        TweenRunner.For(Runtime).Kill(Node, false);
        Node.TweenLocalMoveX(-txetWidth, duration).SetEase(Ease.Linear);
    }

    public void ResetTextPos() => Node.LocalPosition = MaskEndPos;

    protected override void Update()
    {
        if (!startMove) return;
        if (Node.LocalPosition.X + txetWidth <= 0)
        {
            ResetTextPos();
            RemoveText();
        }
    }

    protected override void OnDisable() => startMove = false;
}
