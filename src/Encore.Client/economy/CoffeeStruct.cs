namespace Encore;

/// <summary>The coffee shop's draw kinds and prize pools.</summary>
public class CoffeeStruct
{
    /// <summary>A draw request; the draw table's rows 101 to 103 price the first three.</summary>
    public enum DrawType : byte
    {
        eOneDraw = 0,
        eTenDraw = 1,
        eAdvanceDraw = 2,
        enullDraw = 3,
    }

    /// <summary>A prize pool, and the page of the exchange shop that shows it.</summary>
    public enum CoffeeJackpotType : byte
    {
        eCoffee = 1,
        eCake = 2,
    }
}
