using Message;

namespace Encore.Testing.Battle;

/// <summary>Set-ups of a story battle that the artists feature would otherwise bring.</summary>
public static class StoryScripts
{
    /// <summary>
    /// The player's artists as the server's player state would list them: artist 1 (level 3, two stars) with its
    /// skills unlocked, and artist 2 (level 2, one star). Run on the client's thread.
    /// </summary>
    public static void GiveArtists()
    {
        var info = new ArtistInfo();
        var first = new ArtistBaseInfo { ArtistId = 1, ArtistLevel = 3, ArtistExp = 150, StarLevel = 2 };
        foreach (int skill in new[] { 1001, 1002, 1003, 1008 }) first.SkillInfos.Add(new ArtistSkill { SkillId = skill, IsLocked = 1, SkillLevel = 1 });
        var second = new ArtistBaseInfo { ArtistId = 2, ArtistLevel = 2, ArtistExp = 60, StarLevel = 1 };
        second.SkillInfos.Add(new ArtistSkill { SkillId = 1005, IsLocked = 1, SkillLevel = 1 });
        info.ArtistInfos.Add(first);
        info.ArtistInfos.Add(second);
        protocol.ProtoclLogin.ClientCallBack.SendCallback.PlayerInfo.ArtistInfos = info;
        ArtistTool.DropArtistList();
    }

    /// <summary>The full score of a stage, from the loaded tables.</summary>
    public static int FullScore(int copyId) =>
        ItemDataManager.InstanceOrNull?.ItemstoryCopyData.DataList.FirstOrDefault(r => r.id == copyId)?.score ?? 0;
}
