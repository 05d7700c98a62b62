using System.Globalization;

/// <summary>The values one burst writes; the kill test links this file to check what it reads.</summary>
internal static class BurstValues
{
    public static string IntKey(int i) => "int" + i.ToString(CultureInfo.InvariantCulture);
    public static string FloatKey(int i) => "float" + i.ToString(CultureInfo.InvariantCulture);
    public static string StringKey(int i) => "text" + i.ToString(CultureInfo.InvariantCulture);

    public static float Float(int burst, int i) => burst + i / 7f;

    // Long enough that a write takes a while, with characters that need care in the file.
    public static string Text(int burst, int i)
        => $"burst {burst} key {i}\tçğıİöşü \\ \n{new string((char)('a' + i % 26), 200)}";
}
