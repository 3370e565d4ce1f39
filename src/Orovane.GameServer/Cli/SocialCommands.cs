/*
 * Lets an operator read the social network's stored members and photos from the command line;
 * nothing here changes the store. The two listings check their limit, fetch the rows and print
 * them as fixed-width columns under a header. The third command copies one photo's bytes to a
 * file, using an id that the photo listing prints. Each action returns the exit code through the
 * CliContext helpers, which open the store and report failures.
 */
using System.CommandLine;
using System.Globalization;
using Command = System.CommandLine.Command;

namespace Orovane.GameServer.Cli;

/// <summary>social members, social photos, social photo: looking at the server's social network.</summary>
internal static class SocialCommands
{
    public static Command Build(CliContext cli)
    {
        var output = cli.Output;
        // Rows are formatted with the invariant culture, so dates and numbers look the same on
        // every machine, whatever its regional settings.
        var inv = CultureInfo.InvariantCulture;
        var memberLimit = new Option<int>("--limit") { Description = "how many, most recently logged in first", DefaultValueFactory = _ => 100 };
        var members = new Command("members", "list the members of the social network") { memberLimit };
        members.SetAction((parse, ct) =>
        {
            var n = parse.GetValue(memberLimit);
            // Checked before WithStore, so a bad limit is refused without opening the database; 1
            // and 10000 themselves are accepted.
            if (n is < 1 or > 10_000) return cli.FailAsync("social members: --limit must be 1 to 10000");
            return cli.WithStore(parse, ct, async store =>
            {
                var rows = await store.Social.ListMembersAsync(0, n, ct);
                // The widths repeat those of the rows below and must be changed together with
                // them. A formatted date such as yyyy-MM-dd HH:mm:ss fills exactly 19 characters,
                // which is why the rows give it no width. Longer names or addresses are not cut;
                // they push the rest of their line to the right.
                output.WriteLine($"{"ID",-15} {"CREATED (UTC)",-19} {"LAST LOGIN (UTC)",-19} {"PHOTOS",6}  {"EMAIL",-32} NAME");
                foreach (var m in rows)
                    output.WriteLine(string.Create(inv,
                        $"{m.Id,-15} {m.Created.UtcDateTime:yyyy-MM-dd HH:mm:ss} {m.LastLogin.UtcDateTime:yyyy-MM-dd HH:mm:ss} {m.Photos,6}  {Shown(m.Email),-32} {m.Name}"));
                if (rows.Count == 0) output.WriteLine("no members");
                return 0;
            });
        });

        // Nullable, so that leaving the option out gives null, which asks for the photos of all
        // members, and stays distinct from the id 0.
        var member = new Option<long?>("--member") { Description = "only this member's photos" };
        var photoLimit = new Option<int>("--limit") { Description = "how many, newest first", DefaultValueFactory = _ => 100 };
        var photos = new Command("photos", "list the photos members posted") { member, photoLimit };
        photos.SetAction((parse, ct) =>
        {
            var n = parse.GetValue(photoLimit);
            if (n is < 1 or > 10_000) return cli.FailAsync("social photos: --limit must be 1 to 10000");
            return cli.WithStore(parse, ct, async store =>
            {
                var rows = await store.Social.ListPhotosAsync(parse.GetValue(member), n, ct);
                output.WriteLine($"{"PHOTO",8} {"MEMBER",-15} {"TIME (UTC)",-19} {"BYTES",9}  {"NAME",-24} MESSAGE");
                // Messages are free text, so OneLine flattens them: "a\r\nb" becomes "a b" with
                // one blank, because the empty piece between the two line-break characters is
                // dropped.
                foreach (var p in rows)
                    output.WriteLine(string.Create(inv,
                        $"{p.Id,8} {p.MemberId,-15} {p.Created.UtcDateTime:yyyy-MM-dd HH:mm:ss} {p.Bytes,9}  {p.MemberName,-24} {OneLine(p.Message)}"));
                if (rows.Count == 0) output.WriteLine("no photos");
                return 0;
            });
        });

        var photoId = new Argument<long>("photo") { Description = "the photo's id (see social photos)" };
        var outFile = new Option<FileInfo>("--out") { Description = "the PNG file to write", Required = true };
        var photo = new Command("photo", "write one posted photo to a file") { photoId, outFile };
        photo.SetAction((parse, ct) => cli.WithStore(parse, ct, async store =>
        {
            var id = parse.GetValue(photoId);
            var bytes = await store.Social.PhotoBytesAsync(id, ct);
            // An unknown id ends here, before the output file is touched, so an existing file
            // keeps its content.
            if (bytes is null) return cli.Fail(string.Create(inv, $"social photo: no photo {id}"));
            var file = parse.GetValue(outFile)!;
            try
            {
                // Replaces a file that is already there, but does not create missing folders; a
                // missing folder raises a kind of IOException and ends in the message below.
                await File.WriteAllBytesAsync(file.FullName, bytes, ct);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return cli.Fail($"social photo: {file.FullName} could not be written: {ex.Message}");
            }
            output.WriteLine(string.Create(inv, $"photo {id} ({bytes.Length} bytes) written to {file.FullName}"));
            return 0;
        }));

        return new Command("social", "look at the server's social network") { members, photos, photo };
    }

    /// <summary>
    /// A dash for empty text keeps the column visibly filled, so the name after it is not mistaken
    /// for the e-mail.
    /// </summary>
    private static string Shown(string text) => text.Length == 0 ? "-" : text;

    /// <summary>A message with its line breaks as spaces, so each photo stays on one line.</summary>
    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries));
}
