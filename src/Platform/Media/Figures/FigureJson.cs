/*
 * Turns the JSON text of a figure into a filled FigureData, or throws FigureFormatException. Parse
 * opens the document and runs four readers in a fixed order, because each one resolves names to
 * list indexes through what the earlier ones added: bones, then slots, then skins, then
 * animations. The readers share the FigureData being built and a picture lookup that makes one
 * sprite per file name. Small helpers at the end read text, numbers, colours and curves, and
 * decide when an absent value takes a fallback and when a bad one stops the load.
 */
using System.Globalization;
using System.Text.Json;
using Loom.Graphics;

namespace Loom.Media.Figures;

/// <summary>A figure file that cannot be read; the message names the part at fault.</summary>
public sealed class FigureFormatException(string message) : Exception(message);

/// <summary>
/// Reads our figure format: one JSON document with
/// <c>bones</c> (name, parent, x, y, rotation, scaleX, scaleY),
/// <c>slots</c> (name, bone, attachment, color "#RRGGBBAA"),
/// <c>skins</c> (skin → slot → attachment → image, x, y, rotation, scaleX, scaleY, width, height) and
/// <c>animations</c> (name → duration; bones → rotate/translate/scale keys; slots → attachment/color keys;
/// events; or the frame-sequence shorthand <c>frames</c>: slot, fps, images). Keys carry a time and an optional
/// <c>"curve": "stepped"</c>. Pictures are named by their file inside the figure package.
/// </summary>
public static class FigureJson
{
    /// <summary>
    /// A name inside the document wins over the name passed in. The images callback gets a
    /// picture's file name and answers null when it has none. Data is returned only after all four
    /// readers succeed, so a caller never receives a half-read figure.
    /// </summary>
    public static FigureData Parse(string name, string json, Func<string, Texture2D?> images)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FigureFormatException("not JSON: " + e.Message);
        }
        // Elements are only valid while the document is open, so all reading happens inside this
        // block. The result keeps strings, numbers and sprites, no elements, and outlives the
        // disposal.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FigureFormatException("the document is not an object");
            var data = new FigureData(Text(root, "name") ?? name);
            var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
            // Sprites are cached by the name as written, so skins and frames that name the same
            // file share one sprite. A miss tries the exact name first, then with ".png" added, so
            // "arm" can find "arm.png"; failing both ends the load.
            Sprite Image(string file)
            {
                if (sprites.TryGetValue(file, out var s))
                    return s;
                var texture = images(file) ?? images(file + ".png") ?? throw new FigureFormatException("missing picture: " + file);
                return sprites[file] = Sprite.FromTexture(texture);
            }
            try
            {
                // Keep this order: slots look up bones, skins look up slots, and animations look
                // up both. Frame sequences also check the default skin for attachments that the
                // skins part has already placed.
                ReadBones(root, data);
                ReadSlots(root, data);
                ReadSkins(root, data, Image);
                ReadAnimations(root, data, Image);
            }
            catch (InvalidOperationException e)
            {
                // A part that is a number where a list or an object belongs, and the like.
                throw new FigureFormatException("a part has the wrong shape: " + e.Message);
            }
            return data;
        }
    }

    private static void ReadBones(JsonElement root, FigureData data)
    {
        // A figure without a usable bone list still gets one unscaled root bone, so index 0 is
        // valid for the readers that follow.
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
        {
            data.Bones.Add(new BoneData("root", 0, -1, 0, 0, 0, 1, 1));
            return;
        }
        foreach (var b in bones.EnumerateArray())
        {
            var boneName = Text(b, "name") ?? throw new FigureFormatException("a bone has no name");
            if (data.FindBone(boneName) >= 0)
                throw new FigureFormatException("bone named twice: " + boneName);
            var parentName = Text(b, "parent");
            // Only bones already added can be found, so a parent must stand earlier in the file.
            // That keeps every parent index below its child's, rules out cycles, and lets a walk
            // in list order meet parents first. A bone without a parent name gets -1.
            var parent = parentName == null ? -1 : data.FindBone(parentName);
            if (parentName != null && parent < 0)
                throw new FigureFormatException($"bone {boneName} names a parent that comes later or does not exist: {parentName}");
            // The count before adding is the bone's own position, which keeps Index equal to its
            // place in the list.
            data.Bones.Add(new BoneData(boneName, data.Bones.Count, parent, Number(b, "x", 0), Number(b, "y", 0),
                Number(b, "rotation", 0), Number(b, "scaleX", 1), Number(b, "scaleY", 1)));
        }
    }

    private static void ReadSlots(JsonElement root, FigureData data)
    {
        if (!root.TryGetProperty("slots", out var slots) || slots.ValueKind != JsonValueKind.Array)
            return;
        foreach (var s in slots.EnumerateArray())
        {
            var slotName = Text(s, "name") ?? throw new FigureFormatException("a slot has no name");
            // A slot that names no bone hangs on the first one, which ReadBones guarantees to
            // exist.
            var boneName = Text(s, "bone") ?? data.Bones[0].Name;
            var bone = data.FindBone(boneName);
            if (bone < 0)
                throw new FigureFormatException($"slot {slotName} is on an unknown bone: {boneName}");
            data.Slots.Add(new SlotData(slotName, data.Slots.Count, bone, Text(s, "attachment"), ColorOf(s, "color", Color.White)));
        }
    }

    private static void ReadSkins(JsonElement root, FigureData data, Func<string, Sprite> image)
    {
        if (!root.TryGetProperty("skins", out var skins) || skins.ValueKind != JsonValueKind.Object)
            return;
        foreach (var skinProperty in skins.EnumerateObject())
        {
            // DefaultSkin creates and registers the default skin on first use, so its attachments
            // go into the instance that lookups fall back to. Other names get a new skin, and a
            // repeated name replaces the earlier one.
            var skin = skinProperty.Name == "default" ? data.DefaultSkin : new SkinData(skinProperty.Name);
            data.Skins[skin.Name] = skin;
            foreach (var slotProperty in skinProperty.Value.EnumerateObject())
            {
                var slot = data.FindSlot(slotProperty.Name);
                if (slot < 0)
                    throw new FigureFormatException($"skin {skin.Name} names an unknown slot: {slotProperty.Name}");
                foreach (var a in slotProperty.Value.EnumerateObject())
                {
                    // The attachment's own name serves as the picture name when no image is given,
                    // and the size below falls back to the sprite's. An entry that isn't an object
                    // therefore reads as that picture at the origin, unturned and unscaled.
                    var sprite = image(Text(a.Value, "image") ?? a.Name);
                    skin.Add(slot, new AttachmentData(a.Name, sprite, Number(a.Value, "x", 0), Number(a.Value, "y", 0),
                        Number(a.Value, "rotation", 0), Number(a.Value, "scaleX", 1), Number(a.Value, "scaleY", 1),
                        Number(a.Value, "width", sprite.Rect.Width), Number(a.Value, "height", sprite.Rect.Height)));
                }
            }
        }
    }

    private static void ReadAnimations(JsonElement root, FigureData data, Func<string, Sprite> image)
    {
        if (!root.TryGetProperty("animations", out var animations) || animations.ValueKind != JsonValueKind.Object)
            return;
        foreach (var property in animations.EnumerateObject())
        {
            var a = property.Value;
            // -1 marks a duration the file doesn't give; it is replaced below once the keys are
            // read. A duration of 0 in the file is kept.
            var animation = new FigureAnimation(property.Name, Number(a, "duration", -1));
            // Collects the latest time seen across all tracks, frames and events. It starts at 0,
            // so the derived length is never negative.
            var last = 0f;
            if (a.TryGetProperty("bones", out var bones))
            {
                foreach (var bp in bones.EnumerateObject())
                {
                    var bone = data.FindBone(bp.Name);
                    if (bone < 0)
                        throw new FigureFormatException($"animation {property.Name} names an unknown bone: {bp.Name}");
                    var timeline = new BoneTimeline { Bone = bone };
                    ReadFloatKeys(bp.Value, "rotate", timeline.Rotate, single: true, ref last);
                    ReadFloatKeys(bp.Value, "translate", timeline.Translate, single: false, ref last);
                    ReadFloatKeys(bp.Value, "scale", timeline.Scale, single: false, ref last);
                    animation.Bones.Add(timeline);
                }
            }
            if (a.TryGetProperty("slots", out var slots))
            {
                foreach (var sp in slots.EnumerateObject())
                {
                    var slot = data.FindSlot(sp.Name);
                    if (slot < 0)
                        throw new FigureFormatException($"animation {property.Name} names an unknown slot: {sp.Name}");
                    var timeline = new SlotTimeline { Slot = slot };
                    // Here a value that isn't a list throws from EnumerateArray, and Parse reports
                    // it as a wrong shape; ReadFloatKeys instead skips such a value.
                    if (sp.Value.TryGetProperty("attachment", out var keys))
                    {
                        foreach (var k in keys.EnumerateArray())
                        {
                            var t = Number(k, "time", 0);
                            last = MathF.Max(last, t);
                            // The name stays null when the key gives none, so a key can stand for
                            // no picture.
                            timeline.Attachment.Add(new AttachmentKey(t, Text(k, "name")));
                        }
                    }
                    if (sp.Value.TryGetProperty("color", out var colors))
                    {
                        foreach (var k in colors.EnumerateArray())
                        {
                            var t = Number(k, "time", 0);
                            last = MathF.Max(last, t);
                            timeline.Color.Add(new ColorKey(t, ColorOf(k, "color", Color.White), CurveOf(k)));
                        }
                    }
                    animation.Slots.Add(timeline);
                }
            }
            if (a.TryGetProperty("frames", out var frames))
                last = MathF.Max(last, ReadFrames(data, animation, frames, image));
            if (a.TryGetProperty("events", out var events))
            {
                foreach (var e in events.EnumerateArray())
                {
                    var t = Number(e, "time", 0);
                    last = MathF.Max(last, t);
                    animation.Events.Add(new FigureEventKey(t, Text(e, "name") ?? ""));
                }
            }
            // Files may list keys in any order; after this each list runs by time. List.Sort isn't
            // stable, so keys sharing a time may end up in either order.
            foreach (var b in animation.Bones)
            {
                b.Rotate.Sort((x, y) => x.Time.CompareTo(y.Time));
                b.Translate.Sort((x, y) => x.Time.CompareTo(y.Time));
                b.Scale.Sort((x, y) => x.Time.CompareTo(y.Time));
            }
            foreach (var s in animation.Slots)
            {
                s.Attachment.Sort((x, y) => x.Time.CompareTo(y.Time));
                s.Color.Sort((x, y) => x.Time.CompareTo(y.Time));
            }
            animation.Events.Sort((x, y) => x.Time.CompareTo(y.Time));
            // Without a given duration the animation ends at its latest key: times 0, 0.5 and 1.2
            // give 1.2 seconds.
            if (animation.Duration < 0)
                animation.Duration = last;
            data.Animations[animation.Name] = animation;
        }
    }

    /// <summary>A frame sequence: each picture shown for 1/fps seconds on one slot. Returns its length.</summary>
    private static float ReadFrames(FigureData data, FigureAnimation animation, JsonElement frames, Func<string, Sprite> image)
    {
        // The slot is the one named, else the figure's first. If neither exists one is added,
        // under the given name when there is one, so a later frame sequence finds the same slot
        // again.
        var slotName = Text(frames, "slot") ?? (data.Slots.Count > 0 ? data.Slots[0].Name : null);
        var slot = slotName == null ? -1 : data.FindSlot(slotName);
        if (slot < 0)
        {
            // A figure made only of frames gets its one slot on the root bone.
            slotName ??= "frames";
            data.Slots.Add(new SlotData(slotName, data.Slots.Count, 0, null, Color.White));
            slot = data.Slots.Count - 1;
        }
        var fps = Number(frames, "fps", 12);
        if (fps <= 0)
            throw new FigureFormatException($"animation {animation.Name}: frames need a positive fps");
        if (!frames.TryGetProperty("images", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new FigureFormatException($"animation {animation.Name}: frames need a list of images");
        var timeline = new SlotTimeline { Slot = slot };
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var file = entry.ValueKind == JsonValueKind.String ? entry.GetString()! : throw new FigureFormatException($"animation {animation.Name}: a frame is not a name");
            // Passing no skin searches the default skin only. An attachment already there keeps
            // its authored placement; otherwise the picture is added centred on the bone at its
            // own size. Images a, b, a make three keys but at most two attachments.
            if (data.FindAttachment(null, slot, file) == null)
            {
                var sprite = image(file);
                data.DefaultSkin.Add(slot, new AttachmentData(file, sprite, 0, 0, 0, 1, 1, sprite.Rect.Width, sprite.Rect.Height));
            }
            timeline.Attachment.Add(new AttachmentKey(i / fps, file));
            i++;
        }
        animation.Slots.Add(timeline);
        // Counts one step past the last key so the final picture also gets its full time: 3 images
        // at 12 fps have keys at 0, 1/12 and 2/12, and a length of 0.25. An empty list gives 0.
        return i / fps;
    }

    /// <summary>
    /// Appends one property's keys and raises last to the latest time; a missing property leaves
    /// both untouched. With single set, the number goes in X and Y stays 0.
    /// </summary>
    private static void ReadFloatKeys(JsonElement owner, string property, List<FloatKey> keys, bool single, ref float last)
    {
        if (!owner.TryGetProperty(property, out var list) || list.ValueKind != JsonValueKind.Array)
            return;
        foreach (var k in list.EnumerateArray())
        {
            var t = Number(k, "time", 0);
            last = MathF.Max(last, t);
            // An axis left out must change nothing, which is 1 for scale and 0 for translation: a
            // scale key with only x 2 becomes (2, 1).
            var fallback = property == "scale" ? 1 : 0;
            keys.Add(single
                ? new FloatKey(t, Number(k, "value", Number(k, "angle", 0)), 0, CurveOf(k))
                : new FloatKey(t, Number(k, "x", fallback), Number(k, "y", fallback), CurveOf(k)));
        }
    }

    /// <summary>
    /// Case is ignored, and a missing or unknown curve name counts as linear.
    /// </summary>
    private static KeyCurve CurveOf(JsonElement key) =>
        string.Equals(Text(key, "curve"), "stepped", StringComparison.OrdinalIgnoreCase) ? KeyCurve.Stepped : KeyCurve.Linear;

    /// <summary>
    /// Null covers a missing property, a value that isn't a string and an owner that isn't an
    /// object, so callers treat all three as not given.
    /// </summary>
    private static string? Text(JsonElement e, string property) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The fallback is for absent properties only; one that is present but unreadable, JSON null
    /// included, throws. Numbers written as strings are accepted, with a decimal point whatever the
    /// machine's culture.
    /// </summary>
    private static float Number(JsonElement e, string property, float fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(property, out var v))
            return fallback;
        if (v.ValueKind == JsonValueKind.Number)
            return v.GetSingle();
        if (v.ValueKind == JsonValueKind.String && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return f;
        throw new FigureFormatException($"{property} is not a number");
    }

    /// <summary>
    /// A missing or non-string colour takes the fallback, while text that doesn't parse as a colour
    /// stops the load.
    /// </summary>
    private static Color ColorOf(JsonElement e, string property, Color fallback)
    {
        var text = Text(e, property);
        if (text == null)
            return fallback;
        return Color.TryParseHtml(text, out var c) ? c : throw new FigureFormatException("not a colour: " + text);
    }
}
