/*
 * Builds small static HTML pages from text held in memory, one text per pair of page name and
 * language. Html first settles the language, then looks the pair up in s_pages, fills in the
 * support contact and wraps the encoded text in one fixed HTML frame. The tables hold plain text
 * only, and markup is added at the end, after encoding. The tables are filled once when the type
 * is initialised and only read by Html, so calls share no changing state and need no order.
 */
using System.Net;

namespace PinRally.Server.Backend;

/// <summary>
/// The game's own web pages (privacy policy, terms of service, support and the community page) in each
/// language the game ships, served by the backend and opened in the player's browser.
/// </summary>
public static class WebPages
{
    /// <summary>
    /// Html does not consult this list but looks straight into s_pages, so a name added here also
    /// needs an entry there for each language, or Html returns null for it.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = new[] { "privacy", "terms", "support", "community", "store" };
    /// <summary>
    /// Codes are matched exactly, so "DE" or "de-DE" falls back to English. A code added here needs
    /// its own entry in s_pages for each page and one in s_noContact: the fallback happens before
    /// the lookup, so a missing translation gives null, not the English text.
    /// </summary>
    public static readonly IReadOnlyList<string> Languages = new[] { "en", "de" };

    /// <summary>
    /// Each string becomes one paragraph and is HTML-encoded on output, so a tag written here would
    /// show up as literal text. The mark {contact} is the only part that gets replaced. Entries are
    /// set through the indexer, so a repeated key silently replaces the earlier entry.
    /// </summary>
    private static readonly Dictionary<(string Page, string Lang), (string Title, string[] Paragraphs)> s_pages = new()
    {
        [("privacy", "en")] = ("PinRally privacy policy", new[]
        {
            "PinRally keeps your progress, your nickname and your trophies so that you can play on and appear in the ranking.",
            "A guest account is known only by a random id. An account you create is known by its user name; its password is stored only as a salted hash.",
            "Game events (for example a stage cleared) are counted to improve the game. Nothing is sold or shared with advertisers.",
            "To have your account and its data removed, write to the support address on the support page.",
        }),
        [("privacy", "de")] = ("PinRally – Datenschutz", new[]
        {
            "PinRally speichert deinen Spielstand, deinen Spitznamen und deine Trophäen, damit du weiterspielen und in der Rangliste erscheinen kannst.",
            "Ein Gastkonto ist nur über eine zufällige Kennung bekannt. Ein angelegtes Konto ist über seinen Benutzernamen bekannt; das Passwort wird nur als gesalzener Hash gespeichert.",
            "Spielereignisse (zum Beispiel eine geschaffte Stufe) werden gezählt, um das Spiel zu verbessern. Nichts wird verkauft oder an Werbende weitergegeben.",
            "Um dein Konto und seine Daten löschen zu lassen, schreib an die Adresse auf der Support-Seite.",
        }),
        [("terms", "en")] = ("PinRally terms of service", new[]
        {
            "PinRally is free to play. Gold, gems and items have no value outside the game and cannot be exchanged for money.",
            "Play fairly: no cheating tools, no abuse of other players, and a nickname that is not offensive.",
            "We may change the game, reset a season's ranking or close an account that breaks these terms.",
        }),
        [("terms", "de")] = ("PinRally – Nutzungsbedingungen", new[]
        {
            "PinRally ist kostenlos spielbar. Gold, Edelsteine und Gegenstände haben außerhalb des Spiels keinen Wert und können nicht in Geld getauscht werden.",
            "Spiel fair: keine Schummelprogramme, kein Belästigen anderer Spieler und ein Spitzname, der niemanden beleidigt.",
            "Wir können das Spiel ändern, die Rangliste einer Saison zurücksetzen oder ein Konto schließen, das gegen diese Bedingungen verstößt.",
        }),
        [("support", "en")] = ("PinRally support", new[]
        {
            "Lost progress, a purchase that did not arrive or a bug in a match? Tell us what happened and when.",
            "Include your user name (or your player id from the profile) so that we can find your account.",
            "Write to {contact}. We answer within a few days.",
        }),
        [("support", "de")] = ("PinRally – Support", new[]
        {
            "Spielstand verloren, ein Kauf nicht angekommen oder ein Fehler im Spiel? Schreib uns, was wann passiert ist.",
            "Gib deinen Benutzernamen (oder deine Spieler-ID aus dem Profil) an, damit wir dein Konto finden.",
            "Schreib an {contact}. Wir antworten innerhalb weniger Tage.",
        }),
        [("store", "en")] = ("Get PinRally", new[]
        {
            "This version of PinRally is out of date. Download the newest version from the project's release page and install it over this one.",
            "Your progress is kept: guests keep it on this computer, accounts on the server.",
        }),
        [("store", "de")] = ("PinRally herunterladen", new[]
        {
            "Diese Version von PinRally ist veraltet. Lade die neueste Version von der Veröffentlichungsseite des Projekts und installiere sie über diese.",
            "Dein Fortschritt bleibt erhalten: Gäste behalten ihn auf diesem Computer, Konten auf dem Server.",
        }),
        [("community", "en")] = ("PinRally community", new[]
        {
            "News about seasons, new balls and events are posted here first.",
            "Share your best strike series and meet other bowlers of the league.",
        }),
        [("community", "de")] = ("PinRally – Community", new[]
        {
            "Neuigkeiten zu Saisons, neuen Kugeln und Ereignissen erscheinen zuerst hier.",
            "Teile deine besten Strike-Serien und triff andere Spieler der Liga.",
        }),
    };

    /// <summary>The support paragraph when the server has no contact set: whoever runs it sets one.</summary>
    private static readonly Dictionary<string, string> s_noContact = new()
    {
        ["en"] = "This server has no support address set. Whoever runs it can set one with --support-contact or PINRALLY_SUPPORT_CONTACT.",
        ["de"] = "Für diesen Server ist keine Support-Adresse eingetragen. Wer ihn betreibt, kann sie mit --support-contact oder PINRALLY_SUPPORT_CONTACT setzen.",
    };

    /// <summary>
    /// The page as HTML; none for an unknown page. An unknown language gets the English page. The support page
    /// names <paramref name="supportContact"/>, the operator's contact from the server's settings.
    /// </summary>
    public static string? Html(string page, string? lang, string? supportContact = null)
    {
        // After this line the value is one of the codes in Languages or "en", never the caller's
        // raw text, which is why it can go into the lang attribute below without encoding.
        string l = lang != null && Languages.Contains(lang) ? lang : "en";
        if (!s_pages.TryGetValue((page, l), out var p)) return null;
        // Null, empty and blank contacts all end up as "", so a setting of only spaces counts as
        // not set.
        string contact = supportContact?.Trim() ?? "";
        // With the contact "help desk" the English paragraph reads "Write to help desk. We answer
        // within a few days." With none, the whole paragraph is swapped for the s_noContact text,
        // so the promise of an answer goes too.
        var paragraphs = p.Paragraphs.Select(t => !t.Contains("{contact}") ? t : contact.Length > 0 ? t.Replace("{contact}", contact) : s_noContact[l]);
        // Encoding comes after the contact is filled in, so a contact such as "A & B" is encoded
        // as well and arrives as "A &amp; B".
        var body = string.Concat(paragraphs.Select(t => "<p>" + WebUtility.HtmlEncode(t) + "</p>\n"));
        // The title is encoded at both places it is used, while body goes in as it is: its
        // paragraphs are already encoded, and a second pass would show their tags as text.
        return "<!DOCTYPE html>\n<html lang=\"" + l + "\"><head><meta charset=\"utf-8\"><title>" + WebUtility.HtmlEncode(p.Title) +
               "</title><style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em;line-height:1.5}</style></head>\n<body><h1>" +
               WebUtility.HtmlEncode(p.Title) + "</h1>\n" + body + "</body></html>\n";
    }
}
