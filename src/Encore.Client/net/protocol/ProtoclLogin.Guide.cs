/*
 * Decides where a player lands once the full player state is stored: in the opening tutorial or on
 * the home screen. The choice reads GuideId, PlayerInfo.Arrt and the game's closeGuide switch, so
 * these must be set before the call. Both paths write their outcome to the shared GameGuideData
 * and show one panel. The return value tells the caller whether the play-time query has already
 * been made.
 */
using Encore;
using Message;

namespace protocol;

public static partial class ProtoclLogin
{
    public static partial class ClientCallBack
    {
        public static partial class SendCallback
        {
            /// <summary>First tutorial group, and the group that means "no tutorial running".</summary>
            private const int FirstGuideGroup = 101;
            private const int HomeGuideGroup = 200;

            /// <summary>
            /// Opens the opening tutorial or the home screen after the full player state. The tutorial runs while the
            /// saved progress is 0 or 101 to 103, unless the tutorial switch is off or the player is past level 1 with no
            /// unfinished last step. True when the tutorial was opened (it asks the play-time query itself).
            /// </summary>
            internal static bool OpenGuideOrHome()
            {
                var game = NetServices.Game;
                var ui = NetServices.Ui;
                var guide = game.GameGuideData;
                var attr = PlayerInfo.Arrt ?? new PlayerAttr { Level = 1 };
                // Level 1 counts as advanced once there is any experience; missing attributes fall
                // back to level 1 with none, which does not.
                bool advanced = attr.Level > 1 || (attr.Level == 1 && attr.Exp > 0);
                if (GuideId == 0 || GuideId is >= FirstGuideGroup and <= 103)
                {
                    guide.IsGuide = true;
                    guide.NoGuide = false;
                    guide.IsGuideEnd = false;
                    if (!game.closeGuide)
                    {
                        if (GuideId == 0)
                        {
                            // Progress 0 becomes 100 so that the sums below land on the first
                            // group: 100 + 1 = 101.
                            GuideId = 100;
                            guide.Hit = guide.Slider = guide.Hold = false;
                        }
                        else
                        {
                            guide.Hit = guide.Slider = guide.Hold = true;
                        }
                        // Progress 103 lets even an advanced player go on; otherwise the switch is
                        // turned on, which sends this call, and later ones while it stays on, to
                        // home.
                        if (advanced && GuideId != 103)
                        {
                            game.closeGuide = true;
                        }
                        else
                        {
                            // With progress 101 the plain path opens group 102; with IsNextGroup
                            // set, 102 is sent to the server and group 103 opens. The flag is then
                            // cleared, so one request skips one group.
                            if (guide.IsNextGroup)
                            {
                                guide.GuideGroupId = GuideId + 2;
                                ClientRequest.ReceiveRequest.C2S_UpdatePlayerGuide(MessageID.C2SUpdatePlayerGuide, GuideId + 1);
                                guide.IsNextGroup = false;
                                if (!guide.Hit || !guide.Slider || !guide.Hold) guide.Hit = guide.Slider = guide.Hold = true;
                            }
                            else
                            {
                                guide.GuideGroupId = GuideId + 1;
                            }
                            guide.IsNextGuide = false;
                            ui.ClearButtonPointerDown();
                            ui.ShowUIPanel(E_UItype.Guide, true);
                            guide.FunctionGuide = 0;
                            guide.IsFunctionGuide = false;
                            NetServices.Sdk.QueryAntiAddition();
                            return true;
                        }
                    }
                    // Reached when the switch is on; takes back the IsGuide set above before going
                    // home.
                    guide.IsGuideEnd = true;
                    guide.IsGuide = false;
                }
                else
                {
                    guide.IsGuide = false;
                    guide.IsGuideEnd = true;
                }
                guide.NoGuide = true;
                guide.GuideGroupId = HomeGuideGroup;
                ui.ShowUIPanel(E_UItype.Home, true);
                guide.FunctionGuide = 0;
                guide.IsFunctionGuide = false;
                return false;
            }
        }
    }
}
