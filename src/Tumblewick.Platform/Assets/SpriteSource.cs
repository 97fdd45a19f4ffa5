/*
 * Turns sprite source text into palettes, pixel grids, animations and recoloured copies. Parse
 * reads one text line by line and hands each block to its own parser, which takes the index after
 * the header line and returns the index after the block's "end". References between definitions
 * stay plain names until Resolve, so a definition may come later or from another source.
 * LoadDirectory parses each file into its own set, merges them in path order and then calls
 * Resolve. Resolve needs its steps in order: palettes, then recolours, then pixels, then the check
 * of animation frames.
 */
using System.Numerics;

namespace Tumblewick.Platform;

/// <summary>
/// Every sprite source of the game, read from text (see docs/sprites.md). Names are global over
/// all files; <see cref="Resolve"/> checks references and turns grids into pixels.
/// </summary>
public sealed class SpriteSourceSet
{
    public readonly Dictionary<string, PaletteDef> palettes = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SpriteDef> sprites = new(StringComparer.Ordinal);
    public readonly Dictionary<string, AnimDef> anims = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept as a list because sequence matters: Resolve applies recolours one after another, and a
    /// later one can pick up copies made by an earlier one.
    /// </summary>
    public readonly List<RecolorDef> recolors = new();
    /// <summary>Sprite names in the order they were defined (recoloured copies after their sources).</summary>
    public readonly List<string> order = new();

    /// <summary>
    /// Reads every *.sprite below a folder (sorted by path, so results never depend on the disk's
    /// order). Files are read and parsed side by side, then merged in path order; a fault is
    /// reported from the first file that has one.
    /// </summary>
    public static SpriteSourceSet LoadDirectory(string dir, string? displayRoot = null)
    {
        var set = new SpriteSourceSet();
        // A missing folder gives an empty set, not an error.
        if (!Directory.Exists(dir)) return set;
        var files = Directory.GetFiles(dir, "*.sprite", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        // By default the root is the folder's parent, so error paths keep the folder's own name:
        // for /game/sprites, the file /game/sprites/ui/a.sprite shows as sprites/ui/a.sprite.
        var root = displayRoot ?? Path.GetDirectoryName(Path.GetFullPath(dir))!;
        // Slot k of both arrays belongs to files[k]. Workers may finish in any order, yet the
        // merge below still sees path order.
        var parts = new SpriteSourceSet[files.Length];
        var faults = new Exception?[files.Length];
        // Each call fills a fresh set and writes only slot k, so parallel calls need no lock
        // around these arrays.
        void ParseOne(int k)
        {
            // Faults are stored instead of thrown because Parallel.For would wrap them in an
            // AggregateException, and which file's fault came first would depend on timing.
            // Exceptions of other types are not caught here.
            try
            {
                var part = new SpriteSourceSet();
                part.Parse(Path.GetRelativePath(root, files[k]).Replace('\\', '/'), SourceText.ReadFile(files[k]));
                parts[k] = part;
            }
            catch (Exception e) when (e is ContentException or IOException) { faults[k] = e; }
        }
        if (files.Length < 4) for (int k = 0; k < files.Length; k++) ParseOne(k);
        else Parallel.For(0, files.Length, ParseOne);
        // Fault check and merge alternate per file, so a name clash found while merging the second
        // file is reported before a syntax error in the third.
        for (int k = 0; k < files.Length; k++)
        {
            // Rethrowing through ExceptionDispatchInfo keeps the stack trace of the place that
            // failed; a plain throw would replace it with this line.
            if (faults[k] != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(faults[k]!).Throw();
            set.Merge(parts[k]);
        }
        // Runs only after the last merge, since a sprite may use a palette, or a recolour a
        // sprite, from any of the files.
        set.Resolve();
        return set;
    }

    /// <summary>Adds the definitions of one file read on its own; names must stay unique over all files.</summary>
    private void Merge(SpriteSourceSet part)
    {
        // Parse has already refused duplicates inside one file, so a clash here is between files.
        // The error points at the file later in path order and names the earlier spot.
        foreach (var p in part.palettes.Values)
        {
            if (palettes.TryGetValue(p.name, out var prev)) throw p.spot.Error($"palette '{p.name}' is already defined at {prev.spot}");
            palettes[p.name] = p;
        }
        // Walks the part's order list, not its dictionary, because the combined order decides
        // which sprites a recolour copies first and which pixel fault is reported.
        foreach (var n in part.order)
        {
            var sd = part.sprites[n];
            if (sprites.TryGetValue(n, out var prev)) throw sd.spot.Error($"sprite '{n}' is already defined at {prev.spot}");
            sprites[n] = sd;
            order.Add(n);
        }
        foreach (var a in part.anims.Values)
        {
            if (anims.TryGetValue(a.name, out var prev)) throw a.spot.Error($"animation '{a.name}' is already defined at {prev.spot}");
            anims[a.name] = a;
        }
        recolors.AddRange(part.recolors);
    }

    /// <summary>Reads one source text; <paramref name="file"/> is the name errors show.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Parse(string file, string text)
    {
        var lines = SourceText.Lines(text);
        // Set by a "use" line and applied to the sprites below it until the next "use". Being
        // local, it ends with this text and does not leak into the next file.
        string? usePalette = null;
        int i = 0;
        while (SourceText.NextLine(lines, ref i, out int lineNo, out var rawSpan))
        {
            // w[0] is read without a length check, so this relies on NextLine returning only lines
            // that hold at least one word.
            var w = SourceText.Words(rawSpan.ToString());
            var spot = new SourceSpot(file, lineNo);
            switch (w[0])
            {
                case "palette": i = ParsePalette(file, lines, i, w, spot); break;
                case "sprite": i = ParseSprite(file, lines, i, w, spot, usePalette); break;
                case "anim": i = ParseAnim(file, lines, i, w, spot); break;
                case "recolor": i = ParseRecolor(file, lines, i, w, spot); break;
                case "use":
                    if (w.Length != 2 || !SourceText.IsName(w[1])) throw spot.Error("expected 'use PALETTE'");
                    usePalette = w[1];
                    break;
                // Block parsers consume their own "end", so one that reaches this switch closes
                // nothing.
                case "end": throw spot.Error("'end' without an open palette, sprite, anim or recolor");
                default: throw spot.Error($"expected 'palette', 'sprite', 'anim', 'recolor' or 'use', found '{w[0]}'");
            }
        }
    }

    /// <summary>
    /// Bounds check for header words: callers ask for position k + 1 and onwards without testing
    /// the length themselves, and a header that is too short ends in an error at its own line.
    /// </summary>
    private static string Need(string[] w, int at, SourceSpot spot, string what)
    {
        if (at >= w.Length) throw spot.Error($"expected {what}");
        return w[at];
    }

    private static string NeedName(string[] w, int at, SourceSpot spot, string what)
    {
        var s = Need(w, at, spot, what);
        if (!SourceText.IsName(s)) throw spot.Error($"'{s}' is not a valid {what} (use a-z 0-9 _ . / @ -)");
        return s;
    }

    /// <summary>
    /// Sets no range, so a caller that needs one must test it, as ParseAnim does for durations.
    /// </summary>
    private static float NeedFloat(string[] w, int at, SourceSpot spot, string what)
    {
        var s = Need(w, at, spot, what);
        if (!SourceText.TryFloat(s, out var v)) throw spot.Error($"expected {what} as a number, found '{s}'");
        return v;
    }

    /// <summary>
    /// Zero passes and negatives are refused; the border check in ResolvePixels can therefore
    /// compare plain sums.
    /// </summary>
    private static int NeedInt(string[] w, int at, SourceSpot spot, string what)
    {
        var s = Need(w, at, spot, what);
        if (!SourceText.TryInt(s, out var v) || v < 0) throw spot.Error($"expected {what} as a whole number ≥ 0, found '{s}'");
        return v;
    }

    /// <summary>Reads "CHAR #colour" lines up to "end"; returns the index after "end".</summary>
    private static int ParseColourLines(string file, SourceLines lines, int i, SourceSpot open, string block, Dictionary<char, uint> into)
    {
        while (true)
        {
            // Reported at the opening line, since the end of the text would not show which block
            // was left open.
            if (i >= lines.Length) throw open.Error($"{block} is not closed with 'end'");
            // Indices count from 0 and reported lines from 1, so this is taken before i moves on.
            int lineNo = i + 1;
            var w = SourceText.ColourLineWords(lines[i], out bool junk);
            i++;
            if (w == null) continue;
            var spot = new SourceSpot(file, lineNo);
            // Tested before the shape check, because a lone "end" has one word and would fail the
            // two-word rule.
            if (w[0] == "end" && w.Length == 1) return i;
            if (junk || w.Length != 2 || w[0].Length != 1) throw spot.Error("expected 'CHAR #rrggbb[aa]' (one character, then a colour) or 'end'");
            char c = w[0][0];
            // ResolvePixels presets '.' to 0 and then lays the palette over it, so an entry for
            // '.' would replace transparency.
            if (c == '.') throw spot.Error("'.' is always transparent and cannot be given a colour");
            if (c == '#') throw spot.Error("'#' cannot be a palette character (it starts comments)");
            if (!SourceText.TryColour(w[1], out var rgba)) throw spot.Error($"expected a colour #rrggbb or #rrggbbaa, found '{w[1]}'");
            // Covers this block only. A palette may repeat a character of its parent, and a
            // recolour one of the palette; there the later layer wins.
            if (into.ContainsKey(c)) throw spot.Error($"character '{c}' is defined twice in this {block}");
            into[c] = rgba;
        }
    }

    /// <summary>
    /// Stores the parent by name only; ResolvePalette looks it up later, so a parent may stand
    /// below its child. The palette is registered once its whole body has parsed.
    /// </summary>
    private int ParsePalette(string file, SourceLines lines, int i, string[] w, SourceSpot spot)
    {
        var p = new PaletteDef { name = NeedName(w, 1, spot, "palette name"), spot = spot };
        if (w.Length > 2)
        {
            if (w[2] != "extends" || w.Length != 4) throw spot.Error("expected 'palette NAME [extends OTHER]'");
            p.extends = NeedName(w, 3, spot, "palette name");
        }
        if (palettes.TryGetValue(p.name, out var prev)) throw spot.Error($"palette '{p.name}' is already defined at {prev.spot}");
        i = ParseColourLines(file, lines, i, spot, $"palette '{p.name}'", p.entries);
        palettes[p.name] = p;
        return i;
    }

    /// <summary>
    /// Header options may come in any order, each moving k past its own arguments. For "sprite hero
    /// pivot 8 0 border 1 1 1 1", k goes 2, 5, 10 and stops at the word count. The grid that
    /// follows is recorded as offsets into the source text, not as copied strings.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private int ParseSprite(string file, SourceLines lines, int i, string[] w, SourceSpot spot, string? usePalette)
    {
        var s = new SpriteDef { name = NeedName(w, 1, spot, "sprite name"), spot = spot };
        int k = 2;
        while (k < w.Length)
        {
            switch (w[k])
            {
                case "palette": s.palette = NeedName(w, k + 1, spot, "palette name"); k += 2; break;
                case "pivot": s.pivot = new Vector2(NeedFloat(w, k + 1, spot, "pivot x"), NeedFloat(w, k + 2, spot, "pivot y")); k += 3; break;
                case "border":
                    // Arguments are read as left, bottom, right, top, matching the tuple's field
                    // order; swapping two would compile without complaint.
                    s.border = (NeedInt(w, k + 1, spot, "left border"), NeedInt(w, k + 2, spot, "bottom border"), NeedInt(w, k + 3, spot, "right border"), NeedInt(w, k + 4, spot, "top border"));
                    k += 5; break;
                case "point":
                    {
                        var pn = NeedName(w, k + 1, spot, "point name");
                        if (s.points.ContainsKey(pn)) throw spot.Error($"point '{pn}' is given twice");
                        s.points[pn] = new Vector2(NeedFloat(w, k + 2, spot, "point x"), NeedFloat(w, k + 3, spot, "point y"));
                        k += 4; break;
                    }
                default: throw spot.Error($"expected 'palette', 'pivot', 'border' or 'point' after the sprite name, found '{w[k]}'");
            }
        }
        if (sprites.TryGetValue(s.name, out var prev)) throw spot.Error($"sprite '{s.name}' is already defined at {prev.spot}");
        // A palette named in the header wins over the current "use".
        s.palette ??= usePalette;
        if (s.palette == null) throw spot.Error($"sprite '{s.name}' names no palette (add 'palette P' or a 'use P' line above it)");

        var rowStarts = new List<int>(32);
        var rowLines = new List<int>(32);
        // -1 means no row has been read yet; the first row then sets the width the others must
        // match.
        int width = -1;
        while (true)
        {
            if (i >= lines.Length) throw spot.Error($"sprite '{s.name}' is not closed with 'end'");
            // Comments are not stripped from grid rows. A '#' here counts as a pixel character and
            // fails in ResolvePixels, as no palette can define it.
            var full = lines.Span(i);
            var row = full.TrimStart();
            // Indentation is measured before the row is trimmed at the end, because the stored
            // offset must point at the first pixel. A line starting at offset 100 with 4 leading
            // spaces gives a row start of 104.
            int lead = full.Length - row.Length;
            row = row.TrimEnd();
            int lineNo = i + 1;
            i++;
            if (row.Length == 0) continue;
            // The closing word is matched before any grid check, so a three-wide sprite cannot
            // have a row spelled "end".
            if (row.SequenceEqual("end")) break;
            if (row.IndexOfAny(' ', '\t') >= 0) throw new ContentException(file, lineNo, $"grid row of '{s.name}' contains a space (use '.' for transparent pixels)");
            if (width >= 0 && row.Length != width)
                throw new ContentException(file, lineNo, $"grid row of '{s.name}' is {row.Length} wide, expected {width} like the first row");
            width = row.Length;
            // i has already moved on, so lineNo - 1 is the index of the line just read.
            rowStarts.Add(lines.Start(lineNo - 1) + lead);
            rowLines.Add(lineNo);
        }
        if (rowStarts.Count == 0) throw spot.Error($"sprite '{s.name}' has no grid rows");
        // The row offsets are valid only against this exact string, so text and rowStarts must be
        // changed or copied together.
        s.text = lines.text;
        s.rowStarts = rowStarts.ToArray();
        s.rowLines = rowLines.ToArray();
        s.width = width;
        s.height = rowStarts.Count;
        // Every name in order must also be a key of sprites, as Resolve looks each one up without
        // a check; add to both together.
        sprites[s.name] = s;
        order.Add(s.name);
        return i;
    }

    private int ParseAnim(string file, SourceLines lines, int i, string[] w, SourceSpot spot)
    {
        var a = new AnimDef { name = NeedName(w, 1, spot, "animation name"), spot = spot };
        if (w.Length > 3) throw spot.Error("expected 'anim NAME [loop|once]'");
        if (w.Length == 3)
        {
            if (w[2] == "loop") a.loop = true;
            else if (w[2] == "once") a.loop = false;
            else throw spot.Error($"expected 'loop' or 'once', found '{w[2]}'");
        }
        if (anims.TryGetValue(a.name, out var prev)) throw spot.Error($"animation '{a.name}' is already defined at {prev.spot}");
        while (true)
        {
            if (i >= lines.Length) throw spot.Error($"animation '{a.name}' is not closed with 'end'");
            int lineNo = i + 1;
            // Unlike grid rows, frame lines may carry comments.
            var rawSpan = SourceText.StripComment(lines.Span(i));
            i++;
            if (rawSpan.Length == 0) continue;
            if (rawSpan.SequenceEqual("end")) break;
            var fs = new SourceSpot(file, lineNo);
            var fw = SourceText.Words(rawSpan.ToString());
            if (fw.Length != 2) throw fs.Error("expected 'SPRITE SECONDS' or 'end'");
            var name = NeedName(fw, 0, fs, "sprite name");
            var sec = NeedFloat(fw, 1, fs, "frame duration");
            if (sec <= 0) throw fs.Error($"frame duration must be above 0 seconds, found {fw[1]}");
            // The sprite name is not looked up yet, because a recolour may only create it in
            // Resolve. The frame's own spot lets that later error point at this line.
            a.frames.Add((name, sec, fs));
        }
        if (a.frames.Count == 0) throw spot.Error($"animation '{a.name}' has no frames");
        anims[a.name] = a;
        return i;
    }

    private int ParseRecolor(string file, SourceLines lines, int i, string[] w, SourceSpot spot)
    {
        if (w.Length != 4 || w[2] != "from") throw spot.Error("expected 'recolor NEWPREFIX from OLDPREFIX'");
        var r = new RecolorDef { newPrefix = NeedName(w, 1, spot, "prefix"), oldPrefix = NeedName(w, 3, spot, "prefix"), spot = spot };
        // With equal prefixes each copy would get the name of its source.
        if (r.newPrefix == r.oldPrefix) throw spot.Error("the new prefix must differ from the old one");
        i = ParseColourLines(file, lines, i, spot, "recolor", r.colours);
        recolors.Add(r);
        return i;
    }

    /// <summary>
    /// Checks every reference (palettes, parents, animation frames), makes the recoloured copies and
    /// turns every grid into pixels. Throws <see cref="ContentException"/> at the first fault.
    /// </summary>
    public void Resolve()
    {
        // Comes first because ResolvePixels reads the merged palettes without a null check,
        // possibly from several threads. Call Resolve once per set: with a recolour present, a
        // second run would make the same copies again and stop at names already defined.
        foreach (var p in palettes.Values) ResolvePalette(p, 0);

        // recolours, in source order; a later one may copy an earlier one's output
        foreach (var r in recolors)
        {
            // The list is a snapshot, needed because the loop appends to order. It also stops a
            // recolour from copying its own output when the new prefix begins with the old one, as
            // in "hero_red" from "hero".
            var sources = order.Where(n => n.StartsWith(r.oldPrefix, StringComparison.Ordinal)).ToList();
            if (sources.Count == 0) throw r.spot.Error($"no sprite name starts with '{r.oldPrefix}'");
            foreach (var n in sources)
            {
                var src = sprites[n];
                // The copy shares text, row starts and row lines with its source, so treat those
                // arrays as read-only. Overrides and points get dictionaries of their own.
                var copy = new SpriteDef
                {
                    name = r.newPrefix + n[r.oldPrefix.Length..], palette = src.palette, spot = r.spot,
                    width = src.width, height = src.height, text = src.text, rowStarts = src.rowStarts, rowLines = src.rowLines,
                    pivot = src.pivot, border = src.border,
                    overrides = src.overrides == null ? new Dictionary<char, uint>(r.colours) : new Dictionary<char, uint>(src.overrides),
                };
                // Recolours stack, with the newest on top. If the source already overrides a and b
                // and this recolour gives only a, the copy takes the new a and keeps the source's
                // b.
                if (src.overrides != null) foreach (var kv in r.colours) copy.overrides[kv.Key] = kv.Value;
                foreach (var kv in src.points) copy.points[kv.Key] = kv.Value;
                if (!SourceText.IsName(copy.name)) throw r.spot.Error($"recoloured name '{copy.name}' is not a valid sprite name");
                // A taken sprite name is an error, while a taken animation name below is skipped.
                if (sprites.TryGetValue(copy.name, out var prev)) throw r.spot.Error($"recolor makes '{copy.name}', which is already defined at {prev.spot}");
                sprites[copy.name] = copy;
                order.Add(copy.name);
            }
            // animations of the old prefix follow along, their frames renamed the same way
            foreach (var a in anims.Values.Where(a => a.name.StartsWith(r.oldPrefix, StringComparison.Ordinal)).ToList())
            {
                // Frames whose sprite lacks the old prefix stay as they are: for "red_" from
                // "blue_", blue_run1 becomes red_run1 while dust remains dust. Frame spots still
                // point at the lines where the frames were written.
                var na = new AnimDef { name = r.newPrefix + a.name[r.oldPrefix.Length..], loop = a.loop, spot = r.spot };
                if (anims.ContainsKey(na.name)) continue; // drawn by hand already: the hand-made one wins
                foreach (var f in a.frames)
                    na.frames.Add((f.sprite.StartsWith(r.oldPrefix, StringComparison.Ordinal) ? r.newPrefix + f.sprite[r.oldPrefix.Length..] : f.sprite, f.seconds, f.spot));
                anims[na.name] = na;
            }
        }

        // grids to pixels: independent per sprite, so spread over the cores; the first fault in
        // definition order is the one reported, whatever thread met it first
        var defs = new SpriteDef[order.Count];
        for (int k = 0; k < defs.Length; k++) defs[k] = sprites[order[k]];
        // One slot per sprite in definition order; each worker writes only its own slot and its
        // own sprite's pixels.
        var faults = new ContentException?[defs.Length];
        if (defs.Length < 64) for (int k = 0; k < defs.Length; k++) ResolvePixelsCatching(defs, faults, k);
        else Parallel.For(0, defs.Length, k => ResolvePixelsCatching(defs, faults, k));
        foreach (var f in faults) if (f != null) throw f;

        // Frames are checked last, when the recoloured sprites exist too.
        foreach (var a in anims.Values)
            foreach (var f in a.frames)
                if (!sprites.ContainsKey(f.sprite)) throw f.spot.Error($"animation '{a.name}' names sprite '{f.sprite}', which is not defined");
    }

    /// <summary>
    /// Palettes on the extends chain now being followed. Meeting one of them again as a parent
    /// means a cycle.
    /// </summary>
    private readonly HashSet<PaletteDef> _visiting = new();

    /// <summary>
    /// Resolves parents first. If A extends B and B extends A, the set holds both when B looks up
    /// A, so the error is raised at B. A palette extending itself is caught the same way, since it
    /// joins the set before its parent is looked up.
    /// </summary>
    private void ResolvePalette(PaletteDef p, int depth)
    {
        // A parent shared by several palettes is merged once and reused.
        if (p.resolved != null) return;
        _visiting.Add(p);
        var all = new Dictionary<char, uint>();
        if (p.extends != null)
        {
            if (!palettes.TryGetValue(p.extends, out var parent)) throw p.spot.Error($"palette '{p.name}' extends '{p.extends}', which is not defined");
            if (_visiting.Contains(parent)) throw p.spot.Error($"palette '{p.name}' extends '{p.extends}', which closes a cycle of palettes");
            ResolvePalette(parent, depth + 1);
            foreach (var kv in parent.resolved!) all[kv.Key] = kv.Value;
        }
        // Own entries go in after the parent's, so a child's colour replaces an inherited one for
        // the same character.
        foreach (var kv in p.entries) all[kv.Key] = kv.Value;
        p.resolved = all;
        _visiting.Remove(p);
    }

    /// <summary>
    /// Keeps a fault in its slot, so the remaining sprites are still processed and Resolve can
    /// throw the plain ContentException.
    /// </summary>
    private void ResolvePixelsCatching(SpriteDef[] defs, ContentException?[] faults, int k)
    {
        try { ResolvePixels(defs[k]); }
        catch (ContentException e) { faults[k] = e; }
    }

    /// <summary>
    /// Looks up each grid character in the overrides first, then in the palette, and fails on one
    /// found in neither. Below 128 that precedence comes from the order in which the table is
    /// filled; above, from the order of the lookups.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void ResolvePixels(SpriteDef s)
    {
        if (!palettes.TryGetValue(s.palette!, out var pal)) throw s.spot.Error($"sprite '{s.name}' uses palette '{s.palette}', which is not defined");
        var map = pal.resolved!;
        // ASCII fast path: a lookup table; other characters go through the dictionary
        Span<uint> table = stackalloc uint[128];
        // Kept apart from the colours because 0 is a legal colour (#00000000) and could not also
        // mean "not defined".
        Span<bool> known = stackalloc bool[128];
        table.Clear(); known.Clear();
        // Its table entry is still 0 from the clear, which makes '.' a fully transparent pixel.
        known['.'] = true;
        foreach (var kv in map) if (kv.Key < 128) { table[kv.Key] = kv.Value; known[kv.Key] = true; }
        // Filled after the palette, so overrides replace its colours. They may also add characters
        // the palette lacks.
        if (s.overrides != null)
            foreach (var kv in s.overrides) if (kv.Key < 128) { table[kv.Key] = kv.Value; known[kv.Key] = true; }

        var px = new uint[s.width * s.height];
        for (int y = 0; y < s.height; y++)
        {
            var row = s.Row(y);
            // Index of the row's first pixel: in a sprite 16 wide, row 2 starts at 32 and its
            // column 3 lands at 35.
            int o = y * s.width;
            for (int x = 0; x < row.Length; x++)
            {
                char c = row[x];
                if (c < 128)
                {
                    // The column counts from 1 at the first pixel character, leaving out the
                    // line's indentation.
                    if (!known[c]) throw new ContentException(s.spot.file, s.rowLines[y], $"character '{c}' at column {x + 1} of '{s.name}' is not in palette '{pal.name}'");
                    px[o + x] = table[c];
                }
                else if (s.overrides != null && s.overrides.TryGetValue(c, out var ov)) px[o + x] = ov;
                else if (map.TryGetValue(c, out var v)) px[o + x] = v;
                else throw new ContentException(s.spot.file, s.rowLines[y], $"character '{c}' at column {x + 1} of '{s.name}' is not in palette '{pal.name}'");
            }
        }
        s.pixels = px;

        var b = s.border;
        // Borders may meet but not overlap: on a 16 wide sprite, 8 + 8 passes and 8 + 9 fails.
        if (b.left + b.right > s.width || b.bottom + b.top > s.height)
            throw s.spot.Error($"border {b.left} {b.bottom} {b.right} {b.top} is larger than the {s.width}x{s.height} sprite");
    }
}
