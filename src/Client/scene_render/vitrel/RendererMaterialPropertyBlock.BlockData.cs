/*
 * Stores shader overrides in one dictionary per value type and merges them with those of a parent
 * block. The setters and Remove raise the dirty flag only on a real change; the component's Update
 * reads that flag, pushes the merged PropertyBlock and clears it. Dictionaries are created on
 * first write, so null and empty both mean that there are no values of that type.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;

namespace Vitrel;

public partial class RendererMaterialPropertyBlock
{
    /// <summary>
    /// One block of overrides by property id and type, with its parent (the renderer-wide block
    /// for every slot block). Repeated writes of the same value (exact for floats, squared distance
    /// below 1e-10 for colours, vectors and matrix columns, identity for textures) change nothing.
    /// </summary>
    public sealed class BlockData
    {
        /// <summary>
        /// Compared with squared distances, so it stands for a distance of about 0.00001. A change
        /// of 0.000005 in one channel gives 2.5e-11 and is ignored; a change of 0.001 gives 1e-6
        /// and is stored.
        /// </summary>
        private const float SameThreshold = 9.9999994e-11f;

        public MaterialPropertyBlock? propertyBlock;
        public BlockData? defaultData;
        public Dictionary<int, float>? floatPropertys;
        public Dictionary<int, Color>? colorPropertys;
        public Dictionary<int, Matrix4x4>? matrixPropertys;
        public Dictionary<int, Texture?>? texturePropertys;
        public Dictionary<int, Vector4>? vectorPropertys;
        public bool dirty;

        public BlockData(BlockData? parent) => defaultData = parent;

        public bool IsEmpty =>
            (floatPropertys is null || floatPropertys.Count == 0) && (colorPropertys is null || colorPropertys.Count == 0) &&
            (matrixPropertys is null || matrixPropertys.Count == 0) && (texturePropertys is null || texturePropertys.Count == 0) &&
            (vectorPropertys is null || vectorPropertys.Count == 0);

        /// <summary>Its own flag or its parent's.</summary>
        public bool IsDirty => dirty || (defaultData?.IsDirty ?? false);

        public void CleanDirty() => dirty = false;

        /// <summary>
        /// The parent's values overlaid by this block's own, in the reused property block; null
        /// when both are empty.
        /// </summary>
        public MaterialPropertyBlock? PropertyBlock
        {
            get
            {
                // Reports no overrides as null instead of an empty block; a slot block without own
                // values still returns a block while its parent has some.
                if ((defaultData is null || defaultData.IsEmpty) && IsEmpty) return null;
                propertyBlock ??= new MaterialPropertyBlock();
                // The instance is reused between pushes, so entries removed since the last one
                // would survive without this.
                propertyBlock.Clear();
                return GetPropertyBlock(propertyBlock);
            }
        }

        /// <summary>Writes the parent's values, then this block's own, into <paramref name="baseb"/>.</summary>
        public MaterialPropertyBlock GetPropertyBlock(MaterialPropertyBlock baseb)
        {
            // The parent goes first so that this block's value replaces it for the same id: 0.2
            // renderer-wide and 0.7 here ends as 0.7. Only the parent's own entries are written,
            // so the merge is one level deep.
            defaultData?.WriteOwn(baseb);
            WriteOwn(baseb);
            return baseb;
        }

        private void WriteOwn(MaterialPropertyBlock into)
        {
            if (floatPropertys is not null) foreach (var kv in floatPropertys) into.SetFloat(kv.Key, kv.Value);
            if (colorPropertys is not null) foreach (var kv in colorPropertys) into.SetColor(kv.Key, kv.Value);
            if (matrixPropertys is not null) foreach (var kv in matrixPropertys) into.SetMatrix(kv.Key, kv.Value);
            if (texturePropertys is not null) foreach (var kv in texturePropertys) into.SetTexture(kv.Key, kv.Value);
            if (vectorPropertys is not null) foreach (var kv in vectorPropertys) into.SetVector(kv.Key, kv.Value);
        }

        internal void SetFloat(int id, float value)
        {
            floatPropertys ??= new Dictionary<int, float>();
            // NaN is unequal to itself, so writing it repeatedly marks the block changed each
            // time.
            if (floatPropertys.TryGetValue(id, out var old) && old == value) return;
            floatPropertys[id] = value;
            dirty = true;
        }

        internal void SetColor(int id, Color value)
        {
            colorPropertys ??= new Dictionary<int, Color>();
            // An ignored value is not stored, so slow drift is measured from the last stored one
            // and gets through in the end. Steps of 0.000004 in one channel give 1.6e-11, then
            // 6.4e-11, and the third, at 1.44e-10, is stored.
            if (colorPropertys.TryGetValue(id, out var old) && Vector4.DistanceSquared(old.ToVector4(), value.ToVector4()) < SameThreshold) return;
            colorPropertys[id] = value;
            dirty = true;
        }

        internal void SetVector(int id, Vector4 value)
        {
            vectorPropertys ??= new Dictionary<int, Vector4>();
            if (vectorPropertys.TryGetValue(id, out var old) && Vector4.DistanceSquared(old, value) < SameThreshold) return;
            vectorPropertys[id] = value;
            dirty = true;
        }

        internal void SetMatrix(int id, Matrix4x4 value)
        {
            matrixPropertys ??= new Dictionary<int, Matrix4x4>();
            if (matrixPropertys.TryGetValue(id, out var old) && SameColumns(old, value)) return;
            matrixPropertys[id] = value;
            dirty = true;
        }

        internal void SetTexture(int id, Texture? value)
        {
            texturePropertys ??= new Dictionary<int, Texture?>();
            // A first write of null finds no entry and is stored, so a null texture counts as an
            // override and makes IsEmpty false.
            if (texturePropertys.TryGetValue(id, out var old) && ReferenceEquals(old, value)) return;
            texturePropertys[id] = value;
            dirty = true;
        }

        internal void Remove<T>(Func<BlockData, Dictionary<int, T>?> table, int id)
        {
            // The selector picks which typed dictionary to search. A missing dictionary or id
            // leaves the flag alone and causes no push.
            if (table(this)?.Remove(id) == true) dirty = true;
        }

        internal void Empty()
        {
            floatPropertys?.Clear();
            colorPropertys?.Clear();
            matrixPropertys?.Clear();
            texturePropertys?.Clear();
            vectorPropertys?.Clear();
            // Set even if nothing was stored, because Clean depends on it: Update reaches its
            // clearing pass only when the renderer-wide block is dirty.
            dirty = true;
        }

        /// <summary>
        /// Each column is tested by itself, not the sum: four columns differing by 6e-11 each count
        /// as the same, although together they make 2.4e-10.
        /// </summary>
        private static bool SameColumns(Matrix4x4 a, Matrix4x4 b) =>
            Vector4.DistanceSquared(new(a.M11, a.M21, a.M31, a.M41), new(b.M11, b.M21, b.M31, b.M41)) < SameThreshold &&
            Vector4.DistanceSquared(new(a.M12, a.M22, a.M32, a.M42), new(b.M12, b.M22, b.M32, b.M42)) < SameThreshold &&
            Vector4.DistanceSquared(new(a.M13, a.M23, a.M33, a.M43), new(b.M13, b.M23, b.M33, b.M43)) < SameThreshold &&
            Vector4.DistanceSquared(new(a.M14, a.M24, a.M34, a.M44), new(b.M14, b.M24, b.M34, b.M44)) < SameThreshold;
    }
}
