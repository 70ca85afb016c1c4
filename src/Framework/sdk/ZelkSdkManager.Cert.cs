using System.Globalization;

namespace SDK;

public sealed partial class ZelkSdkManager
{
    /// <summary>The player's sex as the SDK reports it (any integer may be stored).</summary>
    public enum CertSex { Female = 0, Male = 1 }

    /// <summary>A birth date as year, month and day.</summary>
    public record struct CertBirthDate(int year, int month, int day)
    {
        /// <summary>
        /// Reads "YYYYMMDD". False for another length, a month outside 1..12 or a day outside 1..31 (the
        /// year and the day of the month are not checked). A part that is not an integer throws
        /// <see cref="FormatException"/>; the parts read before it stay stored.
        /// </summary>
        public static bool TryParse(string str, out CertBirthDate date)
        {
            date = new CertBirthDate(0, 0, 0);
            if (str == null || str.Length != 8) return false;
            date.year = ReadPart(str, 0, 4);
            date.month = ReadPart(str, 4, 2);
            if (date.month < 1 || date.month > 12) return false;
            date.day = ReadPart(str, 6, 2);
            return date.day >= 1 && date.day <= 31;
        }

        private static int ReadPart(string str, int start, int length) =>
            int.Parse(str.AsSpan(start, length), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>The certification data: birth date and sex.</summary>
    public record struct CertInfo(CertBirthDate birthDate, CertSex sex);
}
