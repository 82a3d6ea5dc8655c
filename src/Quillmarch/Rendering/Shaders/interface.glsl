// Boxes, distance fields and textures of the interface. QuadCorner says what the attributes hold.
VARYING vec2 uv;
VARYING vec4 frame, color;
flat VARYING vec4 second, shape, mode;

#ifdef VERTEX
layout(location = 0) in vec4 point;
layout(location = 1) in vec4 cornerFrame;
layout(location = 2) in vec4 cornerColor;
layout(location = 3) in vec4 cornerSecond;
layout(location = 4) in vec4 cornerShape;
layout(location = 5) in vec4 cornerMode;
uniform vec2 uScreenSize;

void main() {
    uv = point.zw;
    frame = cornerFrame;
    color = cornerColor;
    second = cornerSecond;
    shape = cornerShape;
    mode = cornerMode;
    gl_Position = vec4(point.xy / uScreenSize * 2.0 - 1.0, 0.0, 1.0);
}
#else
uniform sampler2D uTexture;

const float Turn = 6.2831853;

vec4 over(vec4 top, vec4 bottom) {
    float below = bottom.a * (1.0 - top.a), alpha = top.a + below;
    return vec4((top.rgb * top.a + bottom.rgb * below) / max(alpha, 1e-4), alpha);
}

vec4 box(vec4 fill) {
    vec2 beyond = abs(frame.xy) - frame.zw + shape.x;
    float inside = shape.x - length(max(beyond, 0.0)) - min(max(beyond.x, beyond.y), 0.0);
    if (shape.z > 0.0) inside = min(inside, shape.z - inside);
    if (shape.w > 0.0) return vec4(fill.rgb, fill.a * smoothstep(-shape.w, shape.w, inside));
    if (shape.y > 0.0) fill = over(vec4(second.rgb, second.a * clamp(shape.y - inside + 0.5, 0.0, 1.0)), fill);
    return vec4(fill.rgb, fill.a * clamp(inside + 0.5, 0.0, 1.0));
}

vec4 field(vec4 fill, float distance) {
    float inside = (distance - 0.5) * shape.x;
    fill.a *= clamp(inside + 0.55 + shape.z, 0.0, 1.0);
    if (shape.y <= 0.0) return fill;
    return over(fill, vec4(second.rgb, second.a * clamp(1.5 + 1.5 * inside / shape.y, 0.0, 1.0)));
}

void main() {
    vec4 fill = color;
    if (mode.y > 0.0) fill = mix(color, second, smoothstep(0.0, 1.0, length(frame.xy / frame.zw)));

    // One lookup serves both kinds that read the texture: a software renderer would make both for every pixel. The
    // distance fields' pages have no smaller levels, so what it gives them is what a lookup at full size would.
    vec4 texel = texture(uTexture, uv);
    if (mode.x < 0.5) oColor = box(fill);
    else if (mode.x < 1.5) oColor = field(fill, texel.r);
    else oColor = fill * texel;

    if (mode.w != 0.0) {
        float along = fract(atan(frame.x, frame.y) / Turn * sign(mode.w) - mode.z);
        oColor.a *= clamp(min(along, abs(mode.w) - along) * Turn * length(frame.xy) + 0.5, 0.0, 1.0);
    }
}
#endif
