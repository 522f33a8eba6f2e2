/*
 * Copies eleven fields out of an SDK attribution record into a read-only object and prints them in
 * two layouts. Both listings go through AppendLine, so they share the line format and differ only
 * in header and field order. Nothing changes after construction, so an instance can be kept and
 * printed at any time without the SDK's record.
 */
using System.Globalization;
using System.Text;
using Engine.Services;

namespace Velmo;

public sealed partial class ScalabilityAdWrapper
{
    /// <summary>A copy of the attribution SDK's install record (shared by <see cref="HyperCasual.AdjustWrapper"/>).</summary>
    public sealed class AttributionInfo
    {
        public AttributionInfo(AttributionRecord record)
        {
            // A missing record is refused here, but its fields may each be null and are stored as
            // they come.
            ArgumentNullException.ThrowIfNull(record);
            AdId = record.Adid;
            Network = record.Network;
            AdGroup = record.Adgroup;
            Campaign = record.Campaign;
            Creative = record.Creative;
            ClickLabel = record.ClickLabel;
            TrackerName = record.TrackerName;
            TrackerToken = record.TrackerToken;
            CostType = record.CostType;
            CostAmount = record.CostAmount;
            CostCurrency = record.CostCurrency;
        }

        public string? AdId { get; }

        public string? Network { get; }

        public string? AdGroup { get; }

        public string? Campaign { get; }

        public string? Creative { get; }

        public string? ClickLabel { get; }

        public string? TrackerName { get; }

        public string? TrackerToken { get; }

        public string? CostType { get; }

        /// <summary>
        /// Null means the record gave no cost, which differs from a cost of zero: null prints as
        /// empty text and 0 as "0".
        /// </summary>
        public double? CostAmount { get; }

        public string? CostCurrency { get; }

        /// <summary>The multi-line listing written when the SDK reports the record, in the SDK's own field order.</summary>
        public string ToSdkListing(string header)
        {
            // The field order here is alphabetical, unlike in ToString, so the two listings cannot
            // be compared line by line.
            var text = new StringBuilder(header).Append('\n');
            AppendLine(text, "AdGroup", AdGroup);
            AppendLine(text, "AdId", AdId);
            AppendLine(text, "Campaign", Campaign);
            AppendLine(text, "ClickLabel", ClickLabel);
            AppendLine(text, "CostAmount", CostAmountText);
            AppendLine(text, "CostCurrency", CostCurrency);
            AppendLine(text, "CostType", CostType);
            AppendLine(text, "Creative", Creative);
            AppendLine(text, "Network", Network);
            AppendLine(text, "TrackerName", TrackerName);
            AppendLine(text, "TrackerToken", TrackerToken);
            return text.ToString();
        }

        public override string ToString()
        {
            var text = new StringBuilder("[AttributeionInfo]\n");
            AppendLine(text, "AdId", AdId);
            AppendLine(text, "Network", Network);
            AppendLine(text, "AdGroup", AdGroup);
            AppendLine(text, "Campaign", Campaign);
            AppendLine(text, "Creative", Creative);
            AppendLine(text, "ClickLabel", ClickLabel);
            AppendLine(text, "TrackerName", TrackerName);
            AppendLine(text, "TrackerToken", TrackerToken);
            AppendLine(text, "CostType", CostType);
            AppendLine(text, "CostAmount", CostAmountText);
            AppendLine(text, "CostCurrency", CostCurrency);
            return text.ToString();
        }

        /// <summary>
        /// The invariant culture keeps the decimal point whatever the device language: 1.5 prints
        /// as "1.5", not "1,5".
        /// </summary>
        private string CostAmountText => CostAmount?.ToString(CultureInfo.InvariantCulture) ?? string.Empty;

        /// <summary>
        /// A null value appends nothing but the line stays, as in "CostType: " with nothing after
        /// it, so a listing has its header and eleven lines whichever fields are missing.
        /// </summary>
        private static void AppendLine(StringBuilder text, string name, string? value) =>
            text.Append('\t').Append(name).Append(": ").Append(value).Append('\n');
    }
}
