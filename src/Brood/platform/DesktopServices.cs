using Nest.Core;

namespace Brood.Platform;

/// <summary>The share sheet: hands a file to the desktop.</summary>
public interface IShareSheet
{
    /// <summary>Shares the file; the callback tells whether the desktop took it.</summary>
    void ShareFile(string filePath, string subject, Action<bool> result);
}

/// <summary>Web pages opened in the browser.</summary>
public interface IWebPages
{
    void Open(string url);
}

/// <summary>The language the user's system is set to.</summary>
public interface ISystemLanguage
{
    SystemLanguage language { get; }
}
