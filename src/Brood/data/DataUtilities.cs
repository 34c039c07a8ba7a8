using System.Text;
using Brood.Storage;

namespace Brood.Data;

/// <summary>The save-file codec: a save file is one line of Base64 text of an MS-NRBF stream of one record,
/// UTF-8 without a byte-order mark, ending in "\n". Text files hold a record's JSON form.</summary>
public static class DataUtilities
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes a <see cref="PlayerData"/> or <see cref="GameData"/> save file, replacing the old one
    /// in one step.</summary>
    public static void SaveBinaryFormatter64(string path, object value) => AtomicFile.WriteAllBytes(path, Encode(value));

    /// <summary>Reads a save file back. A file that is not Base64, not a valid stream, or whose root is not
    /// a <typeparamref name="T"/> raises <see cref="InvalidDataException"/>, as does anything at the path that is
    /// not a regular file or holds more than <see cref="SafeFile.MaxBytes"/>; a file that cannot be read at all
    /// raises the usual I/O errors.</summary>
    public static T LoadBinaryFormat64<T>(string path) => Decode<T>(SafeFile.ReadAllBytes(path), path);

    /// <summary>The bytes of a save file of a <see cref="PlayerData"/> or <see cref="GameData"/>.</summary>
    internal static byte[] Encode(object value)
    {
        byte[] stream = value switch
        {
            PlayerData playerData => SaveFileWriter.Write(playerData),
            GameData gameData => SaveFileWriter.Write(gameData),
            _ => throw new ArgumentException($"{value.GetType().Name} is not a save record.", nameof(value)),
        };
        return Utf8.GetBytes(Convert.ToBase64String(stream) + "\n");
    }

    /// <summary>The record in the bytes of a save file read from <paramref name="path"/>.</summary>
    internal static T Decode<T>(byte[] file, string path)
    {
        string text;
        byte[] stream;
        try
        {
            // A byte-order mark put there by an editor is skipped, as text readers do.
            int start = file.AsSpan().StartsWith(Utf8.Preamble) ? Utf8.Preamble.Length : 0;
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(file, start, file.Length - start);
            // White space, the line end included, is skipped by the decoder.
            stream = Convert.FromBase64String(text);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            throw new InvalidDataException($"{path} is not Base64 text.", e);
        }
        if (typeof(T) == typeof(PlayerData))
        {
            return (T)(object)SaveFileReader.ReadPlayerData(stream);
        }
        if (typeof(T) == typeof(GameData))
        {
            return (T)(object)SaveFileReader.ReadGameData(stream);
        }
        throw new ArgumentException($"{typeof(T).Name} is not a save record.");
    }

    /// <summary>Writes a record's JSON form as the whole content of a text file, without a line end.</summary>
    public static void SaveTxt(string path, object value) =>
        AtomicFile.WriteAllBytes(path, Utf8.GetBytes(DataJson.ToJson(value)));
}
