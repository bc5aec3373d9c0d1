using Encore;

namespace protocol;

/// <summary>The shop's look-ups other screens use.</summary>
public static class ProtoclShop
{
    public static class SendCallback
    {
        /// <summary>The item's kind; 0 when the item table has no row.</summary>
        public static int FindItemType(int configID) => ProtoclBag.SendCallback.FindItemType(configID);
    }
}
