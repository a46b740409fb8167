using System.Security.Cryptography;
using System.Text;
using Engine.Scenes;
using Engine.Scripting;
using Tavrin;

namespace Game;

/// <summary>Hashing, Base64, restart and stop of the game, shared by the scripts and the host.</summary>
[LuaClass]
public static class Util
{
    /// <summary>MD5 of the file as 32 lower-case hex digits; failures raise "md5file() fail, error:" and the cause.</summary>
    public static string FileMd5(string path)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(path)));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hex digits.</summary>
    public static string StrMd5(string text)
    {
        try
        {
            return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("md5file() fail, error:" + e.Message, e);
        }
    }

    /// <summary>HMAC-SHA1 of the text with the key (both UTF-8), as standard Base64.</summary>
    public static string HMACSHA1(string text, string key) =>
        Convert.ToBase64String(System.Security.Cryptography.HMACSHA1.HashData(Encoding.UTF8.GetBytes(key ?? string.Empty), Encoding.UTF8.GetBytes(text ?? string.Empty)));

    public static string EncodeB64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text ?? string.Empty));

    /// <summary>Decodes standard Base64 as UTF-8 text; invalid Base64 raises an error.</summary>
    public static string DecodeB64(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text ?? string.Empty));

    /// <summary>Loads the boot scene "Start" in single mode, so the whole start-up runs again.</summary>
    public static void Reboot() => Engine.Scenes.SceneManager.LoadScene("Start", LoadSceneMode.Single);

    /// <summary>Deletes the folder with everything in it when it exists; failures are swallowed.</summary>
    public static void DeleteFloder(string path)
    {
        try
        {
            if (Directory.Exists(path))
                Directory.Delete(path, true);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Asks the activity to end the game.</summary>
    public static void StopGame() => DeviceTool.StopGame();
}
