/*
 * Plays the mini-game results over a doll as timed sequences on a few child nodes: a background, a
 * picture and two animation nodes. SetDiceSprite and SetHandSprite start ShowDice and ShowHand
 * without awaiting them, so several sequences can overlap on the same nodes. After each delay a
 * sequence therefore checks that the HUD still exists, and the later hand-game steps also check
 * that no newer result has taken over. The flags on SendCallback are static and shared with the
 * other game HUDs, so changing one here affects them too.
 */
using System.Numerics;
using Encore.Client.Rooms.Casual;
using Encore.Engine;
using Encore.Engine.Nodes;
using Encore.Engine.Rendering;
using Encore.Engine.Ui;
using protocol;
using Games = protocol.protocolMiniGame.SendCallback;

namespace Encore;

/// <summary>A hand-game picture and the hand it shows.</summary>
public sealed class WaitRoomHandSprite
{
    public Sprite? sprites;
    public EHandType handType;
}

/// <summary>
/// The game result over a doll's head: the rolling die and then its face, or the hand game's hands (half clear while
/// the challenge waits, shaking while both have chosen, then the hand). A newer hand-game result wins over a display
/// still waiting (<see cref="protocolMiniGame.SendCallback.IsRestart"/>).
/// </summary>
public sealed class WaitRoomGameStateHud : BaseHUD, IGameStateHud
{
    public const float DiceScale = 0.93f;
    public const float HandScale = 0.413f;

    public Sprite?[] m_DiceSprites = [];
    public WaitRoomHandSprite[] m_HandSprites = [];

    private Node? m_GameState;
    private Image? m_image_GameState;
    private Node? m_GameAnimation;
    private Node? m_GameHandAnimation;

    /// <summary>Milliseconds of each display step.</summary>
    public int awaitTime = 1000;

    /// <summary>The stored hand pictures, in the order of <see cref="HandTypes"/>.</summary>
    public Sprite?[] HandSprites
    {
        get => m_HandSprites.Select(h => h.sprites).ToArray();
        // The position in the array becomes the hand type, so the element at index 0 is stored for
        // (EHandType)0. The getter builds a new array, so replacing an element of it changes
        // nothing here.
        set => m_HandSprites = value.Select((s, i) => new WaitRoomHandSprite { sprites = s, handType = (EHandType)i }).ToArray();
    }

    public Image? Picture => m_image_GameState;

    public Node? Background => m_GameState;

    public Node? DiceAnimation => m_GameAnimation;

    public Node? HandAnimation => m_GameHandAnimation;

    protected override void InitUIComponent()
    {
        m_GameState = Node.Find("_GameStateBg");
        m_image_GameState = Node.FindDeep("_Image_GameState")?.GetComponent<Image>();
        m_GameAnimation = Node.FindDeep("_Image_GameAnimation");
        m_GameHandAnimation = Node.FindDeep("_Image_GameHandAnimation");
    }

    protected override void RegisterUIEvent() { }

    protected override void UnRegisterUIEvent() { }

    /// <summary>
    /// Faces count from 1: number 1 reads index 0. A number below 1 or above the array's length
    /// gives null, and ShowDice then leaves the earlier picture in place.
    /// </summary>
    public Sprite? GetDiceSprite(int number) => number >= 1 && number <= m_DiceSprites.Length ? m_DiceSprites[number - 1] : null;

    /// <summary>
    /// The first entry with that hand wins; an unknown hand gives null.
    /// </summary>
    public Sprite? GetHandSprite(EHandType hand) => m_HandSprites.FirstOrDefault(h => h.handType == hand)?.sprites;

    /// <summary>
    /// Nodes may be destroyed while a sequence waits, so the reference alone does not show that a
    /// node is still usable.
    /// </summary>
    private static bool Gone(EngineObject? o) => o is null || o.IsDestroyed;

    private void ShowPicture(bool on)
    {
        if (m_image_GameState is { } picture && !picture.IsDestroyed) picture.Node.SetActive(on);
    }

    private void ShowBackground(bool on)
    {
        if (!Gone(m_GameState)) m_GameState!.SetActive(on);
    }

    /// <summary>
    /// SetNativeSize takes the size from the current sprite, so the sprite must be assigned before
    /// this is called; the scale is then applied on top of that size.
    /// </summary>
    private void Dress(float alpha, float scale)
    {
        if (m_image_GameState is not { } picture) return;
        picture.Color = new Color(1, 1, 1, alpha);
        picture.SetNativeSize();
        picture.Node.LocalScale = new Vector3(scale);
    }

    /// <summary>The die rolls for one step, shows its face for another, then goes; the player may throw again once the face shows.</summary>
    public void SetDiceSprite(int number) => _ = ShowDice(number);

    public async Task ShowDice(int number)
    {
        // Taken once before the first wait, so both delays run on the same runtime.
        var runtime = Runtime.Current;
        m_GameAnimation?.SetActive(true);
        ShowBackground(true);
        ShowPicture(false);
        // The face is set while the picture is hidden, so it does not show before the roll ends.
        if (GetDiceSprite(number) is { } face && m_image_GameState is { } picture) picture.Sprite = face;
        await runtime.Delay(awaitTime);
        if (Gone(m_GameAnimation) || IsDestroyed) return;
        m_GameAnimation!.SetActive(false);
        Dress(1f, DiceScale);
        ShowPicture(true);
        ShowBackground(true);
        // Ends the block that WaitRoomGameHud.BeginPlayDice sets. With awaitTime at 1000 this
        // comes one second after the roll starts, while the face stays for another second.
        Games.IsCanDice = true;
        await runtime.Delay(awaitTime);
        if (IsDestroyed) return;
        ShowPicture(false);
        // An active animation here means another throw began while this face was showing; that
        // roll still needs the background, so only the picture goes.
        if (Gone(m_GameAnimation) || !m_GameAnimation!.ActiveSelf) ShowBackground(false);
    }

    /// <summary>The hand game's display of one player in one state.</summary>
    public void SetHandSprite(EHandType hand, EGameStateType state) => _ = ShowHand(hand, state);

    /// <summary>
    /// Cancel clears the display at once. The other states first show the hand's picture if there
    /// is one, and then wait, stay or play their steps according to the state.
    /// </summary>
    public async Task ShowHand(EHandType hand, EGameStateType state)
    {
        var runtime = Runtime.Current;
        if (state == EGameStateType.eCancle)
        {
            ShowPicture(false);
            ShowBackground(false);
            return;
        }
        if (GetHandSprite(hand) is { } sprite && m_image_GameState is { } picture)
        {
            picture.Sprite = sprite;
            Dress(1f, HandScale);
            ShowPicture(true);
            ShowBackground(true);
        }
        switch (state)
        {
            case EGameStateType.eApplyWait:
                Dress(0.5f, HandScale);
                ShowPicture(true);
                ShowBackground(true);
                await runtime.Delay(awaitTime);
                if (IsDestroyed) return;
                // The waiting hand is taken away after one step only if no result is being shown
                // and a new request has come in; otherwise it stays up.
                if (!Games.IsShowResult && Games.IsNewRequest)
                {
                    ShowPicture(false);
                    ShowBackground(false);
                }
                return;
            // Has no timer: the hand stays until a later call changes or hides it.
            case EGameStateType.eInvitedWait:
                Dress(1f, HandScale);
                ShowPicture(true);
                ShowBackground(true);
                return;
        }
        // Claims the display for this sequence. If the flag turns true during a wait below, a
        // newer result owns the nodes, and this sequence returns without hiding anything. The
        // states handled above return before this point and leave the flag alone.
        Games.IsRestart = false;
        if (state == EGameStateType.eProcess)
        {
            m_GameHandAnimation?.SetActive(true);
            ShowBackground(true);
            ShowPicture(false);
            await runtime.Delay(awaitTime);
            if (Games.IsRestart || Gone(m_GameHandAnimation) || IsDestroyed) return;
            m_GameHandAnimation!.SetActive(false);
            // Keeps the picture's present alpha: 1 when the hand's sprite was found above,
            // otherwise whatever an earlier state left, such as 0.5 from eApplyWait.
            Dress(m_image_GameState?.Color.A ?? 1f, HandScale);
            ShowPicture(true);
            await runtime.Delay(awaitTime);
            if (Games.IsRestart || IsDestroyed) return;
            ShowPicture(false);
            ShowBackground(false);
            return;
        }
        // Reached by the remaining states, which show the hand fully opaque for two steps, 2000 ms
        // by default.
        if (m_image_GameState is { } shown) shown.Color = Color.White;
        await runtime.Delay(awaitTime * 2);
        if (Games.IsRestart || IsDestroyed) return;
        ShowPicture(false);
        ShowBackground(false);
        // Only a sequence that ran to its end reports the end of the hand game and resets the
        // shared result state; an interrupted one has returned above and leaves both to the newer
        // display.
        protocolMiniGame.ReceiveRequest.C2S_EndHandGame();
        Games.IsShowResult = false;
        Games.CoupleId = 0;
    }
}
