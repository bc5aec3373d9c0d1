namespace Encore;

/// <summary>The chat channels; the value is the channel number on the wire.</summary>
public enum ChatMainChannel
{
    None = 0,
    Home = 1,
    Lobby = 2,
    Room = 3,
    Private = 4,
    Trumpet = 5,
    System = 6,
    All = 7,
}

/// <summary>The kind of a chat line, the first field of its content.</summary>
public enum ResultType
{
    None = 0,
    IsText = 1,
    IsExpression = 2,
    Dice = 3,
    FingerGame = 4,
    GiveALike = 5,
    SendFlowers = 6,
    Title = 7,
    SingleAction = 8,
    DoubleAction = 9,
}

/// <summary>The entries of the player menu.</summary>
public enum ChatFunc
{
    CheckInfo = 0,
    AddFriend = 1,
    PrivateChat = 2,
    Ban = 3,
    Like = 4,
    SendFlower = 5,
}

/// <summary>Where the player menu was opened from: a chat line or the private conversation list.</summary>
public enum ChatTypeFunc
{
    Normal = 0,
    Private = 1,
}
