namespace Twofold;

/// <summary>Codes one bit at a time against an adaptive probability; packing and unpacking run the same model through it.</summary>
internal interface IBitCoder
{
    /// <summary>Packs <paramref name="bit"/> (or unpacks one, ignoring it) with <paramref name="p"/>, the chance of a 0 in 4096ths, and learns from it.</summary>
    int Bit(ref ushort p, int bit);

    /// <summary>A bit as likely 0 as 1, not learnt.</summary>
    int Even(int bit);
}

/// <summary>The unpacked input does not make sense: it was never packed by this model.</summary>
internal sealed class BadPackingException(string reason) : Exception(reason);

/// <summary>A binary range coder: 32-bit range, probabilities in 12 bits, which move a sixteenth of the way on each bit.</summary>
internal static class RangeCoder
{
    public const ushort Half = 1 << 11;
    private const int ProbabilityBits = 12;
    private const int Move = 4;
    private const uint Top = 1 << 24;

    private static void Learn(ref ushort p, int bit)
    {
        if (bit == 0) p += (ushort)(((1 << ProbabilityBits) - p) >> Move);
        else p -= (ushort)(p >> Move);
    }

    /// <summary>Fresh probabilities: every bit as likely 0 as 1.</summary>
    public static ushort[] Fresh(int count)
    {
        var probs = new ushort[count];
        Array.Fill(probs, Half);
        return probs;
    }

    internal sealed class Encoder : IBitCoder
    {
        private readonly List<byte> output = [];
        private ulong low;
        private uint range = uint.MaxValue;
        private byte cache;
        private long cacheSize = 1;

        public int Bit(ref ushort p, int bit)
        {
            var bound = (range >> ProbabilityBits) * p;
            if (bit == 0) range = bound;
            else
            {
                low += bound;
                range -= bound;
            }
            Learn(ref p, bit);
            Normalize();
            return bit;
        }

        public int Even(int bit)
        {
            range >>= 1;
            if (bit != 0) low += range;
            Normalize();
            return bit;
        }

        private void Normalize()
        {
            while (range < Top)
            {
                range <<= 8;
                ShiftLow();
            }
        }

        private void ShiftLow()
        {
            if ((uint)low < 0xFF000000u || (low >> 32) != 0)
            {
                var carry = (byte)(low >> 32);
                var temp = cache;
                do
                {
                    output.Add((byte)(temp + carry));
                    temp = 0xFF;
                } while (--cacheSize != 0);
                cache = (byte)(low >> 24);
            }
            cacheSize++;
            low = (low & 0x00FFFFFF) << 8;
        }

        /// <summary>The packed bytes; the coder is spent.</summary>
        public byte[] Finish()
        {
            for (var i = 0; i < 5; i++) ShiftLow();
            return [.. output];
        }
    }

    internal sealed class Decoder : IBitCoder
    {
        // A packing ends with the bytes its last bits need; reading much further means it was cut or never packed.
        private const int Overrun = 8;
        private readonly byte[] input;
        private int at;
        private uint range = uint.MaxValue;
        private uint code;

        public Decoder(byte[] input, int start)
        {
            this.input = input;
            at = start;
            for (var i = 0; i < 5; i++) code = (code << 8) | Next();
        }

        private byte Next()
        {
            if (at < input.Length) return input[at++];
            if (++at > input.Length + Overrun) throw new BadPackingException("it ends before its replay does");
            return 0;
        }

        public int Bit(ref ushort p, int bit)
        {
            var bound = (range >> ProbabilityBits) * p;
            if (code < bound)
            {
                range = bound;
                bit = 0;
            }
            else
            {
                code -= bound;
                range -= bound;
                bit = 1;
            }
            Learn(ref p, bit);
            Normalize();
            return bit;
        }

        public int Even(int bit)
        {
            range >>= 1;
            bit = code >= range ? 1 : 0;
            if (bit != 0) code -= range;
            Normalize();
            return bit;
        }

        private void Normalize()
        {
            while (range < Top)
            {
                range <<= 8;
                code = (code << 8) | Next();
            }
        }
    }
}
