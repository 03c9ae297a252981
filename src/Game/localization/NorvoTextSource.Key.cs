namespace Norvo;

public partial class NorvoTextSource
{
    /// <summary>
    /// A dictionary key of one or more parts: an entry's element name, then the values of its extra key
    /// attributes in the order the dictionary declares them. Made from a string or a list of strings.
    /// </summary>
    public sealed class Key
    {
        readonly List<string> _allKeys;

        Key(string key) => _allKeys = [key];

        Key(IEnumerable<string> parts) => _allKeys = new List<string>(parts);

        public static implicit operator Key(string key) => new(key);

        public static implicit operator Key(List<string> parts) => new(parts);

        /// <summary>The key's parts, as a list of its own: changing it leaves the key alone.</summary>
        public static implicit operator List<string>(Key key) => new(key._allKeys);

        internal int Count => _allKeys.Count;

        internal void Add(string part) => _allKeys.Add(part);

        /// <summary>"[main], extra, extra"; empty for a key without parts.</summary>
        public override string ToString()
        {
            if (_allKeys.Count == 0) return "";
            var s = "[" + _allKeys[0] + "]";
            for (var i = 1; i < _allKeys.Count; i++) s += ", " + _allKeys[i];
            return s;
        }

        /// <summary>Keys are equal part by part (ordinal, case-sensitive); the hash folds the parts' hashes from 19 by 31.</summary>
        public sealed class EqualityComparer : IEqualityComparer<Key>
        {
            public static readonly EqualityComparer Instance = new();

            public bool Equals(Key? x, Key? y)
            {
                if (x?._allKeys is not { } a || y?._allKeys is not { } b || a.Count != b.Count) return false;
                for (var i = 0; i < a.Count; i++)
                {
                    if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
                }
                return true;
            }

            public int GetHashCode(Key key)
            {
                unchecked
                {
                    var hash = 19;
                    foreach (var part in key._allKeys) hash = hash * 31 + (part == null ? 0 : StringComparer.Ordinal.GetHashCode(part));
                    return hash;
                }
            }
        }
    }
}
