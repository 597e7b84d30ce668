"""Idle cues and sound kinds for a generated scene, given by object path, so a scene's cues read as one list.

    from cues import add_cues, mark_ambience
    add_cues(scene, {"/UI/CharacterButton": {}, "/Stage/NextButton": {"wiggle": False}})
    mark_ambience(scene, "/Stage/Accidents/Forest/Fire")

A path names objects from the scene's top ("/Stage/Table/Lamp"); a prefab instance without a name of its own goes by
its prefab's file name (an instance's added components follow the prefab's own). A path that leads nowhere, or an
object that already carries the component, stops the script.
"""


def name_of(o):
    return o.get("name") or o.get("prefab", "").split("/")[-1]


def find(scene, path):
    """The object at the absolute path, or an error naming the first part that is missing."""
    found, objects = None, scene["objects"]
    for part in path.strip("/").split("/"):
        found = next((o for o in objects if name_of(o) == part), None)
        if found is None:
            raise KeyError(f"no object {part!r} on the way to {path}")
        objects = found.get("children", [])
    return found


def add_cues(scene, cues):
    """Puts an IdleCue (with the given fields) on each object: the things an idle child is invited to touch."""
    for path, fields in cues.items():
        components = find(scene, path).setdefault("components", [])
        if any(c.get("type") == "IdleCue" for c in components):
            raise ValueError(f"{path} already has an IdleCue")
        components.append({"type": "IdleCue", **fields})


def mark_ambience(scene, *paths):
    """Marks the SoundSource of each object as music and ambience (the parents' first switch silences it)."""
    for path in paths:
        sources = [c for c in find(scene, path).get("components", []) if c.get("type") == "SoundSource"]
        if len(sources) != 1:
            raise ValueError(f"{path} has {len(sources)} sound sources, not one")
        sources[0]["Kind"] = "Ambience"
