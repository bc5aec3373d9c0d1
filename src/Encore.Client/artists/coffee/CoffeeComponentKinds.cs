/*
 * Ties fixed string names to the coffee shop's component types through ComponentKinds. The list
 * types also add a "template" field with a getter and a setter for m_Template, while the other
 * types give only their name.
 */
using Encore.Engine.Assets.Serialization;

namespace Encore;

/// <summary>The coffee shop's components that its template stores; the lists keep their cell templates.</summary>
internal static class CoffeeComponentKinds
{
    public static void Register()
    {
        ComponentKinds.Register<UICoffeeShopPanel>("UICoffeeShopPanel");
        ComponentKinds.Register<Buy_StarCard_UI>("Buy_StarCard_UI");
        ComponentKinds.Register<CoffeePropViewDetailsList>("CoffeePropViewDetailsList", f => f.Add("template", c => c.m_Template!, (c, v) => c.m_Template = v));
        ComponentKinds.Register<CoffeePropViewDetailsItem>("CoffeePropViewDetailsItem");
        // The "!" only quiets the nullable check; m_Template can still be null here, and
        // CreatePropContentList then builds no cells.
        ComponentKinds.Register<CoffeePropExchangeList>("CoffeePropExchangeList", f => f.Add("template", c => c.m_Template!, (c, v) => c.m_Template = v));
        ComponentKinds.Register<CoffeePropExchangeItem>("CoffeePropExchangeItem");
        ComponentKinds.Register<Coffee_Exchange_UI>("Coffee_Exchange_UI");
        ComponentKinds.Register<CoffeePropSearchResultList>("CoffeePropSearchResultList", f => f.Add("template", c => c.m_Template!, (c, v) => c.m_Template = v));
        ComponentKinds.Register<CoffeePropSearchResultItem>("CoffeePropSearchResultItem");
        ComponentKinds.Register<UI2DanchoredPosition>("UI2DanchoredPosition");
    }
}
