using Encore.Config;

namespace Encore;

/// <summary>The chat's look-ups of language rows by id (the language table is indexed by its Chinese text).</summary>
internal static class ChatTables
{
    public static Itemlanguage.Data? LanguageRow(this ItemDataManager data, int id) =>
        data.ItemlanguageData.DataList.FirstOrDefault(r => r.id == id);
}
