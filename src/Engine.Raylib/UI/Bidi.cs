namespace Brambleway.Engine.Raylib.UI;

/// <summary>
/// The embedding levels of one paragraph by the Unicode bidirectional algorithm without explicit
/// embeddings: the paragraph level from its first strong character, then the weak-type rules (W1–W7),
/// the neutral rules (N1–N2) and the implicit levels (I1–I2). So digits and Latin words inside a right
/// to left paragraph keep their own order, and "3/10" or "50%" stays one number. Reordering is done by
/// line (<see cref="TextArrangement"/>).
/// </summary>
internal static class Bidi
{
    /// <summary>Fills <paramref name="levels"/> for the characters of <paramref name="paragraph"/> and returns the paragraph's level (0 left to right, 1 right to left).</summary>
    public static byte Resolve(ReadOnlySpan<char> paragraph, Span<byte> levels)
    {
        var types = new BidiClass[paragraph.Length];
        for (int i = 0; i < paragraph.Length; i++)
        {
            if (char.IsHighSurrogate(paragraph[i]) && i + 1 < paragraph.Length && char.IsLowSurrogate(paragraph[i + 1]))
            {
                types[i] = types[i + 1] = BidiClasses.Of(char.ConvertToUtf32(paragraph[i], paragraph[i + 1]));
                i++;
            }
            else
            {
                types[i] = BidiClasses.Of(paragraph[i]);
            }
        }
        byte level = ParagraphLevel(types);
        BidiClass edge = level == 0 ? BidiClass.L : BidiClass.R;
        ResolveWeak(types, edge);
        ResolveNeutral(types, edge, level == 0 ? BidiClass.L : BidiClass.R);
        for (int i = 0; i < types.Length; i++)
        {
            levels[i] = (level, types[i]) switch
            {
                (0, BidiClass.R) => 1,
                (0, BidiClass.AN or BidiClass.EN) => 2,
                (1, BidiClass.L or BidiClass.AN or BidiClass.EN) => 2,
                _ => level,
            };
            // Separators and boundary neutrals sit at the paragraph level (L1 for separators; BN has no level of its own).
            if (types[i] is BidiClass.S or BidiClass.B)
                levels[i] = level;
        }
        return level;
    }

    /// <summary>P2–P3: 1 when the first strong character is right to left, else 0.</summary>
    public static byte ParagraphLevel(ReadOnlySpan<BidiClass> types)
    {
        foreach (BidiClass type in types)
        {
            if (type == BidiClass.L)
                return 0;
            if (type is BidiClass.R or BidiClass.AL)
                return 1;
        }
        return 0;
    }

    private static void ResolveWeak(BidiClass[] types, BidiClass sos)
    {
        // W1: a mark takes the type of what it follows (ignoring boundary neutrals).
        BidiClass previous = sos;
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] == BidiClass.BN)
                continue;
            if (types[i] == BidiClass.NSM)
                types[i] = previous;
            previous = types[i];
        }
        // W2: a European digit after Arabic letters is an Arabic number. W3: Arabic letters count as R.
        BidiClass strong = sos;
        for (int i = 0; i < types.Length; i++)
        {
            switch (types[i])
            {
                case BidiClass.L or BidiClass.R or BidiClass.AL:
                    strong = types[i];
                    break;
                case BidiClass.EN when strong == BidiClass.AL:
                    types[i] = BidiClass.AN;
                    break;
            }
        }
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] == BidiClass.AL)
                types[i] = BidiClass.R;
        }
        // W4: one separator between two numbers of a kind joins them.
        for (int i = 1; i + 1 < types.Length; i++)
        {
            BidiClass before = PreviousType(types, i), after = NextType(types, i);
            if (types[i] == BidiClass.ES && before == BidiClass.EN && after == BidiClass.EN)
                types[i] = BidiClass.EN;
            else if (types[i] == BidiClass.CS && before == after && before is BidiClass.EN or BidiClass.AN)
                types[i] = before;
        }
        // W5: terminators next to a European number belong to it.
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] != BidiClass.ET)
                continue;
            int end = i;
            while (end < types.Length && types[end] is BidiClass.ET or BidiClass.BN)
                end++;
            bool number = (i > 0 && PreviousType(types, i) == BidiClass.EN) || (end < types.Length && types[end] == BidiClass.EN);
            for (int j = i; j < end; j++)
            {
                if (number && types[j] == BidiClass.ET)
                    types[j] = BidiClass.EN;
            }
            i = end - 1;
        }
        // W6: separators and terminators left over are neutral. W7: European numbers after L are L.
        strong = sos;
        for (int i = 0; i < types.Length; i++)
        {
            switch (types[i])
            {
                case BidiClass.ES or BidiClass.ET or BidiClass.CS:
                    types[i] = BidiClass.ON;
                    break;
                case BidiClass.L or BidiClass.R:
                    strong = types[i];
                    break;
                case BidiClass.EN when strong == BidiClass.L:
                    types[i] = BidiClass.L;
                    break;
            }
        }
    }

    private static void ResolveNeutral(BidiClass[] types, BidiClass sos, BidiClass embedding)
    {
        for (int i = 0; i < types.Length; i++)
        {
            if (!IsNeutral(types[i]))
                continue;
            int end = i;
            while (end < types.Length && IsNeutral(types[end]))
                end++;
            BidiClass before = i == 0 ? sos : StrongForNeutrals(types[i - 1]);
            BidiClass after = end == types.Length ? sos : StrongForNeutrals(types[end]);
            // N1: neutrals between two of one direction take it; N2: others take the embedding direction.
            BidiClass resolved = before == after ? before : embedding;
            for (int j = i; j < end; j++)
                types[j] = resolved;
            i = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass type) => type is BidiClass.B or BidiClass.S or BidiClass.WS or BidiClass.ON or BidiClass.BN;

    /// <summary>Numbers count as right to left for the neutral rules.</summary>
    private static BidiClass StrongForNeutrals(BidiClass type) => type is BidiClass.L ? BidiClass.L : BidiClass.R;

    private static BidiClass PreviousType(BidiClass[] types, int i)
    {
        for (int j = i - 1; j >= 0; j--)
        {
            if (types[j] != BidiClass.BN)
                return types[j];
        }
        return BidiClass.ON;
    }

    private static BidiClass NextType(BidiClass[] types, int i)
    {
        for (int j = i + 1; j < types.Length; j++)
        {
            if (types[j] != BidiClass.BN)
                return types[j];
        }
        return BidiClass.ON;
    }
}
