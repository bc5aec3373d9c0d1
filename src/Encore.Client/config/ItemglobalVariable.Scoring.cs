using Encore.Client.Battle;

namespace Encore.Config;

public sealed partial class ItemglobalVariable
{
    /// <summary>The rows as the battle's scoring constants read them, in table order.</summary>
    public IGlobalVariableRows AsScoringRows() =>
        new GlobalVariableRowList(DataList.Select(d => new GlobalVariableRow(d.id, d.key, d.value)));
}
