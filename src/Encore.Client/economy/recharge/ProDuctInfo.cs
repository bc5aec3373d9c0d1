using Encore.Engine.Nodes;

namespace Encore
{
    /// <summary>The price of one product tile of the recharge screen, in hundredths of the currency unit.</summary>
    public class ProDuctInfo : Behaviour
    {
        public int Price;
    }

    /// <summary>The store's purchase call of the iOS road; nothing implements it.</summary>
    public abstract class IPAHelp
    {
        public abstract void PurchaseProduct(string productIdentifier, int quantity);
    }
}

namespace Encore.IOS
{
    /// <summary>The tile form the recharge screen's cells carry.</summary>
    public class IOSProDuctInfo : ProDuctInfo { }

    /// <summary>The iOS build's six recharge tiers: the settings' prefix, ".a" and the tier's number.</summary>
    public static class IOSIPA
    {
        private static string Prefix => PlatformServices.Settings.IosProductPrefix;
        public static string IPA60 => Prefix + ".a60";
        public static string IPA300 => Prefix + ".a300";
        public static string IPA680 => Prefix + ".a680";
        public static string IPA1280 => Prefix + ".a1280";
        public static string IPA3280 => Prefix + ".a3280";
        public static string IPA6480 => Prefix + ".a6480";
    }

    public sealed class IOSAPAEvent : Behaviour { }

    public sealed class IOSGameCenterEvent : Behaviour { }

    public sealed class IOSGameCenter { }
}

/// <summary>The iOS road's listener on the game object; it has no behaviour.</summary>
public sealed class IOSIpaEvent : Encore.Engine.Nodes.Behaviour { }
