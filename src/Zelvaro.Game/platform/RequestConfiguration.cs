namespace Zelvaro.Game;

/// <summary>Whether requests are to be treated as directed at children.</summary>
public enum TagForChildDirectedTreatment
{
    Unspecified,
    True,
    False,
}

/// <summary>Settings that apply to every request: the child-directed tag and the devices that get test ads.</summary>
public sealed record RequestConfiguration(TagForChildDirectedTreatment TagForChildDirectedTreatment, IReadOnlyList<string> TestDeviceIds)
{
    public static readonly RequestConfiguration Default = new(TagForChildDirectedTreatment.Unspecified, Array.Empty<string>());

    public sealed class Builder
    {
        TagForChildDirectedTreatment childDirected = TagForChildDirectedTreatment.Unspecified;
        readonly List<string> testDeviceIds = new();

        public Builder SetTagForChildDirectedTreatment(TagForChildDirectedTreatment tag)
        {
            childDirected = tag;
            return this;
        }

        public Builder SetTestDeviceIds(IEnumerable<string> ids)
        {
            testDeviceIds.Clear();
            testDeviceIds.AddRange(ids);
            return this;
        }

        public RequestConfiguration Build() => new(childDirected, testDeviceIds.ToArray());
    }
}
