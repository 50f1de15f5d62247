using System.Text.Json;
using Gloam.Engine;

namespace Gloam.Services;

/// <summary>
/// The web addresses of the build: the terms of service, the privacy policy and the developer's page in the app
/// store. They are read once per run from "settings/links.json" in the content folder; a missing or bad entry
/// leaves that link empty, which the game then refuses to open.
/// </summary>
public sealed class LinkSettings
{
    public const string FileName = "settings/links.json";

    public LinkSettings(string termsOfService, string privacyPolicy, string developerPage)
    {
        TermsOfService = termsOfService;
        PrivacyPolicy = privacyPolicy;
        DeveloperPage = developerPage;
    }

    /// <summary>Reads the build's settings file in the engine's content folder.</summary>
    public LinkSettings(GameEngine engine) : this("", "", "")
    {
        var path = Path.Combine(engine.ContentRoot, FileName);
        var log = engine.Log;
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"the web links could not be read from {FileName}: {e.Message}");
            return;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"{FileName}: expected an object with termsOfService, privacyPolicy and developerPage");
            return;
        }
        TermsOfService = Read(root, "termsOfService", log);
        PrivacyPolicy = Read(root, "privacyPolicy", log);
        DeveloperPage = Read(root, "developerPage", log);
    }

    public string TermsOfService { get; }
    public string PrivacyPolicy { get; }
    public string DeveloperPage { get; }

    static string Read(JsonElement root, string name, GameLog log)
    {
        if (root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && AppControl.TryWebAddress(v.GetString(), out var uri))
            return uri.AbsoluteUri;
        log.Warning($"{FileName}: \"{name}\" must be an http or https web address");
        return "";
    }
}
