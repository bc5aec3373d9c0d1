using Message;

namespace Encore;

/// <summary>The names of the body animation controllers screens give to dolls ("runAnimaControll/" + name).</summary>
public static class AnimationControllerName
{
    public const string Lobby_Boy = "Locomotions_boy";
    public const string Lobby_Girl = "Locomotions_girl";
    public const string PoltAnimatorController = "PoltAnimatorOverrideController";
    public const string PoltFaceAnimatorOverrideController = "PoltFaceAnimatorOverrideController";
    public const string ArtistGirl = "ArtistGirl";
    public const string LobbyBoy = "LobbyBoy";
    public const string LobbyGirl = "LobbyGirl";

    /// <summary>The home screen's controller, by the local player's sex (read each time).</summary>
    public static string HomeUI => NatrueGender(Player.Instance.Gender);

    public static string BagGirl => NatrueGender(Player.Instance.Gender);

    public static string NatrueGender(PlayerSex sex) => sex == PlayerSex.Girl ? "BagGirl" : "BagBoy";

    public static string NatrueGender_Ranking(PlayerSex sex) => sex == PlayerSex.Girl ? "RankingGirl" : "RankingBoy";

    /// <summary>The rooms' walking controller of a doll's sex.</summary>
    public static string Lobby(PlayerSex sex) => sex == PlayerSex.Girl ? LobbyGirl : LobbyBoy;
}

/// <summary>The animation parameter and trigger names screens set on dolls.</summary>
public static class AnimationParameterName
{
    public const string Action = "action";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Ending = "ending";
    public const string Dance = "dance";
    public const string ShowTime = "showtime";
    public const string Stop = "";
    public const string Idle = "idle";
    public const string Female = "female";
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Jump = "jump";
    // Eight characters on purpose: the girl's idle state is named so.
    public const string Girl_Idle = "Girl_Idl";
    public const string Boy_Idle = "Boy_Idle";
}

/// <summary>The joints where part effects hang.</summary>
public static class DollEffectBipNodeNameDefine
{
    public const string 头部 = "Bip001 Head";
    public const string 上衣 = "Bip001 Spine";
    public const string 裤子左 = "Bip001 L Thigh";
    public const string 裤子右 = "Bip001 R Thigh";
    public const string 裙子 = "Bip001 Pelvis";
    public const string 鞋子左 = "Bip001 L Foot";
    public const string 鞋子右 = "Bip001 R Foot";
    public const string 套装 = "Bip001 Spine";
    public const string 手部左 = "Bip001 L Hand";
    public const string 手部右 = "Bip001 R Hand";
    public const string 背后 = "Bip001 Spine";

    public static List<string> DollPartIdToBipName(E_DollBodyID bodyID) => bodyID switch
    {
        E_DollBodyID.eCoat or E_DollBodyID.eSuit => [上衣],
        E_DollBodyID.ePant => [裤子左, 裤子右],
        E_DollBodyID.eShoes => [鞋子左, 鞋子右],
        E_DollBodyID.eHand => [手部左, 手部右],
        E_DollBodyID.eHead => [头部],
        _ => [],
    };
}
