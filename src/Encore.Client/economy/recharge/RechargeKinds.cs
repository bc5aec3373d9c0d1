using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The recharge screens' components that their templates store; a product cell's starting price comes with its template.</summary>
internal static class RechargeKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UIRechargePanel>("UIRechargePanel");
        ComponentKinds.Register<IOS.IOSProDuctInfo>("IOSProDuctInfo", f => f.Add("price", c => c.Price, (c, v) => c.Price = v));
        ComponentKinds.Register<UITopRecharge>("UITopRecharge");
        ComponentKinds.Register<Buy_Diamond_UI>("Buy_Diamond_UI");
    }
}
